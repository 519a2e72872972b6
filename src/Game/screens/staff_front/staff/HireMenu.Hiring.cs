using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using VornData;

// Hiring and firing on the staff screen: the paired hire and fire, the refusals and their dialogs, and the new
// game's character choice with its three companions.
public sealed partial class HireMenu
{
    public const string kMultipleChoiceTitle = "Multiple Choice";
    public const string kMultipleChoiceText = "Did you know there are other characters to choose from?  Press the NEXT button at the right side of the page to see.";

    /// <summary>The scene nodes the four characters of a new game stand on once chosen, in staff order.</summary>
    public static readonly string[] kCharacterChoiceNodes = { "node 1647", "node 1590", "node 1543", "node 1539" };

    /// <summary>The three companions hired with the chosen character, by the chosen character's id (53 for any other).</summary>
    public static int[] CompanionsFor(int chosenId) => chosenId switch
    {
        1 => new[] { 51, 21, 35 },
        0 => new[] { 50, 35, 21 },
        52 => new[] { 50, 51, 21 },
        _ => new[] { 35, 50, 51 },
    };

    /// <summary>
    /// The new game's character choice (the end of the intro): the screen hires only once, in character-choice mode,
    /// offering the given employees (the four starting characters when none are given), and becomes the current
    /// screen.
    /// </summary>
    public static void ChooseCharacterForNewGame(IEnumerable<int> ids = null)
    {
        var menu = Instance;
        menu.HireOnlyOnce = true;
        menu.ChooseCharacter = true;
        menu.Populate(true, ids ?? MetaEmployeeManager.kDefaultEmployeesToChooseFrom);
        UIManager.ChangeMenu(menu);
    }

    // ---------------------------------------------------------------- hiring

    /// <summary>
    /// Hires the employee: refused without the fee; in the character choice only after a page was turned; with a
    /// staff member chosen for firing it goes on to that fire; with fewer than four on the staff it hires at once and
    /// leaves the screen; with four it asks for someone to fire first.
    /// </summary>
    public void HireEmployee(MetaEmployee employee)
    {
        if (employee == null)
            return;
        var player = MetaPlayerManager.User;
        if (player == null)
            return;
        var reward = MetaRewardManager.Instance.Get(employee.rewardId);
        if (player.softCash < HiringPrice(employee))
        {
            InsufficientFundsModal.Instance.Show(reward, null, null);
            return;
        }

        if (ChooseCharacter && !_pageHasBeenChanged)
        {
            TutorialManager.Instance.ShowText(kMultipleChoiceTitle, kMultipleChoiceText, EAnchorSide.Center, 0f, 0f);
            Spotlight.Instance.Highlight(NextButton, true, true);
            return;
        }

        if (_pendingFire != null)
        {
            _pendingHire = employee;
            FireEmployee(_pendingFire, true);
            return;
        }

        int staff = player.staffIds?.Length ?? 0;
        if (staff < kStaffSize)
        {
            if (!PayAndHire(player, employee, reward))
                return;
            if (ChooseCharacter)
                HireCompanionsAndPlaceCharacters(player, employee.id);
            MetaEmployeeManager.Instance.Dirty = true;
            MetaPlayerManager.Instance.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
            Done();
            return;
        }

        StaffDialogs.Show("MustFireBeforeHiringModal", 660f, 380f, "Fire Required",
            string.Format(C, "You must always have 4 employees total to run the brewery, so you'll need to choose someone to fire before hiring {1}.",
                "", Markup.Escape(employee.Name ?? "")),
            false,
            new StaffDialogs.Button("Fire Someone", 360f, () =>
            {
                _pendingHire = employee;
                Populate(false, FireableStaffIds(player));
            }),
            new StaffDialogs.Button("Cancel", 0f, null));
    }

    /// <summary>
    /// Charges the hiring reward and puts the employee on the staff (counted as a hire outside the character
    /// choice). The hire follows the payment only: a payment the reward rules refuse hires nobody.
    /// </summary>
    bool PayAndHire(MetaPlayer player, MetaEmployee employee, MetaReward reward)
    {
        if (reward == null)
            Log.Warning(string.Format(C, "Employee {0} ({1}) has no hiring reward; hired without a fee.", employee.id, employee.Name));
        else
        {
            bool paid = false;
            MetaRewardManager.GetReward(reward, () => paid = true, null);
            if (!paid)
                return false;
        }
        player.HireStaffMember(employee, !ChooseCharacter, false);
        return true;
    }

    /// <summary>
    /// The three companions of the chosen character join for free and uncounted; then every staff character keeps
    /// animating while the game is paused and the first four stand on the character-choice nodes of the scene.
    /// </summary>
    void HireCompanionsAndPlaceCharacters(MetaPlayer player, int chosenId)
    {
        foreach (int id in CompanionsFor(chosenId))
        {
            var companion = MetaEmployeeManager.Instance.Get(id);
            if (companion == null)
            {
                Log.Warning(string.Format(C, "Could not find companion employee {0} for character {1}.", id, chosenId));
                continue;
            }
            player.HireStaffMember(companion, false, false);
        }

        var scene = SceneBase.Current;
        var staff = VornMain.staff;
        for (int i = 0; i < staff.Count; i++)
        {
            if (staff[i] is not CharacterBase character || character.controller == null)
                continue;
            var anim = character.controller.SpriteAnimation;
            if (anim != null)
                anim.animateDuringPause = true;
            if (i >= kCharacterChoiceNodes.Length || scene == null)
                continue;
            var node = scene.GetNodeByName(kCharacterChoiceNodes[i]);
            if (node?.Node == null)
            {
                Log.Warning(string.Format(C, "The scene has no node named {0} for {1}; the character stays where it is.",
                    kCharacterChoiceNodes[i], character.metaEmployee?.Name));
                continue;
            }
            character.controller.AlignTo(node.Node);
        }
    }

    static List<int> FireableStaffIds(MetaPlayer player)
    {
        var ids = new List<int>();
        foreach (int id in player?.staffIds ?? Array.Empty<int>())
        {
            if (MetaEmployeeManager.Instance.Get(id)?.fireable == true)
                ids.Add(id);
        }
        return ids;
    }

    // ---------------------------------------------------------------- firing

    public void FireEmployee(MetaEmployee employee) => FireEmployee(employee, true);

    /// <summary>
    /// Fires the staff member, after the tests: not while they are on the queued batch (unless the queue is
    /// cancelled) or on the batch being brewed; with a replacement chosen it asks first (<paramref name="warn"/>) and
    /// then fires and hires; without one it asks for a replacement first.
    /// </summary>
    public void FireEmployee(MetaEmployee employee, bool warn)
    {
        if (employee == null)
            return;
        var player = MetaPlayerManager.User;
        if (player == null)
            return;
        string name = Markup.Escape(employee.Name ?? "");
        string him = employee.GetDirectPronoun();

        var queued = player.queuedBatch;
        if (WorksOn(queued, employee.id))
        {
            StaffDialogs.Show("CancelQueueAndFireModal", 800f, 500f, "Cannot Fire",
                string.Format(C, "{0} is scheduled to brew the next batch of {1}.\n\nYou can either wait to fire {2} or cancel the queued batch.",
                    name, RecipeName(queued), him),
                true,
                new StaffDialogs.Button("Cancel Queue & Fire", 360f, () =>
                {
                    var user = MetaPlayerManager.User;
                    if (user != null)
                    {
                        user.queuedBatch = null;
                        MetaPlayerManager.Instance.Dirty = true;
                        SaveManager.Instance.SaveWhenAppropriate();
                    }
                    FireEmployee(employee, true);
                }),
                new StaffDialogs.Button("Wait", 0f, null));
            return;
        }

        var brewing = BrewingLine.Instance.currentBatch;
        if (WorksOn(brewing, employee.id))
        {
            StaffDialogs.Show("CannotFireBatchBrewingModal", 800f, 500f, "Cannot Fire",
                string.Format(C, "{0} is currently working on brewing {1}.\n\nYou'll have to wait to fire {2} until it's done.",
                    name, RecipeName(brewing), him),
                true,
                new StaffDialogs.Button("Okay", 0f, null));
            return;
        }

        if (_pendingHire != null && warn)
        {
            var hire = _pendingHire;
            StaffDialogs.Show("FireAndHireModal", 800f, 500f, string.Format(C, "Firing: {0}", name),
                FireAndHireText(employee, hire),
                false,
                new StaffDialogs.Button(string.Format(C, "Do It  {0}", hire.GetHiringFeeString()), 360f, () => FireEmployee(employee, false)),
                new StaffDialogs.Button("Cancel", 0f, null));
            return;
        }

        if (_pendingHire != null)
        {
            // The fee is tested before anyone goes: a fire whose hire could not be paid would leave the brewery
            // short of staff.
            var hire = _pendingHire;
            if (player.softCash < HiringPrice(hire))
            {
                InsufficientFundsModal.Instance.Show(MetaRewardManager.Instance.Get(hire.rewardId), null, null);
                return;
            }
            player.FireStaffMember(employee, false);
            _pendingFire = null;
            employee.Locked = true;
            HireEmployee(hire);
            _pendingHire = null;
            MetaEmployeeManager.Instance.Dirty = true;
            MetaPlayerManager.Instance.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
            Done();
            return;
        }

        StaffDialogs.Show("MustHireBeforeFiringModal", 800f, 500f, "Hire Required",
            string.Format(C, "You must always have 4 employees total to run the brewery, so you'll need to choose someone to hire in place of {0} before you can fire {1}.",
                name, him),
            true,
            new StaffDialogs.Button("Hire Someone", 360f, () =>
            {
                _pendingFire = employee;
                ManageMenu.Instance.ShowHireMenu();
            }),
            new StaffDialogs.Button("Cancel", 0f, null));
    }

    /// <summary>The text of the "Firing: {0}" question, by which of the two has a hiring fee.</summary>
    public static string FireAndHireText(MetaEmployee fired, MetaEmployee hire)
    {
        string firedName = Markup.Escape(fired.Name ?? "");
        string hireName = Markup.Escape(hire.Name ?? "");
        string him = fired.GetDirectPronoun();
        string his = fired.GetPossessivePronoun();
        bool firedHasPrice = HiringPrice(fired) > 0;
        bool hireHasPrice = HiringPrice(hire) > 0;
        string firedFee = fired.GetHiringFeeString();
        string hireFee = hire.GetHiringFeeString();
        if (firedHasPrice && hireHasPrice)
            return string.Format(C, "Are you sure you want to fire {0}?\n\nShould you wish to rehire {1} in the future, you'll have to pay {2} hiring fee of {3}.\n\n{4} will be hired in {2} place at a fee of {5}.",
                firedName, him, his, firedFee, hireName, hireFee);
        if (firedHasPrice)
            return string.Format(C, "Are you sure you want to fire {0}?\n\nShould you wish to rehire {1} in the future, you'll have to pay {2} hiring fee of {3}.\n\n{4} will be hired in {2} place.",
                firedName, him, his, firedFee, hireName, hireFee);
        if (hireHasPrice)
            return string.Format(C, "Are you sure you want to fire {0}?\n\nYou can rehire {1} for free in the future if you change your mind.\n\n{2} will be hired in {3} place at a fee of {4}.",
                firedName, him, hireName, his, hireFee);
        return string.Format(C, "Are you sure you want to fire {0}?\n\nYou can rehire {1} for free in the future if you change your mind.\n\n{2} will be hired in {3} place.",
            firedName, him, hireName, his, hireFee);
    }

    static bool WorksOn(MetaBeerBatch batch, int employeeId)
    {
        if (batch?.workers == null)
            return false;
        foreach (var w in batch.workers)
        {
            if (w != null && w.metaEmployeeId == employeeId)
                return true;
        }
        return false;
    }

    static string RecipeName(MetaBeerBatch batch) => Markup.Escape(batch?.GetRecipe()?.Name ?? "");
}
