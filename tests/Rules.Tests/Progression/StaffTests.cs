/*
 * Exercises the rules for staff: experience and levels, salary, hiring and firing, volunteers, and
 * the small texts built from an employee row. The tests work on the Player, Game, Career and Rec
 * objects of ProgressionTestBase and on the stores behind the Instance properties, changing rows
 * in place and then calling the rule. Hiring and firing are checked through their side effects
 * together: staffIds, numHires, banners, queued analytics and the rows in the employee store.
 * Several tests fire somebody or clear the banners before the call under test, and the expected
 * staff list and messages depend on that order.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Progression;

public class StaffTests : ProgressionTestBase
{
    // ------------------------------------------------------------------ experience and levels

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 370f)]
    [InlineData(3, 880f)]
    [InlineData(10, 8370f)]
    [InlineData(11, 11770f)] // past the table the formula runs at the level itself, not one below
    [InlineData(12, 13680f)]
    [InlineData(20, 34000f)]
    public void XpRequiredForLevel_TableThenFormula(int level, float xp)
    {
        // The figure is a running total from level 1, not a step. The rows fit 70·n² + 300·n, with
        // n = level − 1 up to level 10 and n = level from 11 on: level 3 gives 280 + 600 = 880,
        // level 11 gives 8470 + 3300 = 11770. That shift makes the jump from 10 to 11 larger than
        // its neighbours.
        Assert.Equal(xp, MetaEmployeeManager.XpRequiredForLevel(level));
    }

    [Theory]
    // level, xp, playthru, amount -> level, points, xp
    [InlineData(1, 0f, 1, 369f, 1, 0, 369f)]
    [InlineData(1, 0f, 1, 370f, 2, 1, 370f)]
    [InlineData(1, 369f, 1, 1f, 2, 1, 370f)]
    [InlineData(1, 0f, 1, 1530f, 4, 3, 1530f)] // three thresholds in one gain, a point each
    [InlineData(9, 8000f, 1, 1000f, 10, 1, 9000f)] // stops at the cap of a first playthrough
    [InlineData(10, 9000f, 1, 5000f, 10, 0, 9000f)] // at the cap nothing is added
    [InlineData(10, 9000f, 2, 2769f, 10, 0, 11769f)] // a second playthrough lifts the cap to 20
    [InlineData(10, 9000f, 2, 2770f, 11, 1, 11770f)]
    public void AddXp_RaisesLevelsAtThresholdsBelowTheCap(int level, float xp, int playthru, float amount, int endLevel, int points, float endXp)
    {
        // Set before the gain, because the playthrough decides the level cap that AddXp stops at.
        Player.playthru = playthru;
        var e = Game.Employee(SimContent.Brewer1);
        e.level = level;
        e.xp = xp;
        // Started at zero so that the final number is the points earned by this one gain.
        e.pointsToSpend = 0;

        bool levelled = e.AddXp(amount);

        Assert.Equal(endLevel, e.level);
        Assert.Equal(points, e.pointsToSpend);
        // Experience is kept whole when a level is reached: 8000 + 1000 stays 9000 at level 10 and
        // is not cut back to the 8370 the level needs.
        Assert.Equal(endXp, e.xp);
        // The return value reports a level gained, not experience gained: 369 points at level 1
        // are added, yet the call returns false.
        Assert.Equal(endLevel > level, levelled);
    }

    // ------------------------------------------------------------------ salary

    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 1, 100)]
    [InlineData(100, 2, 107)]
    [InlineData(100, 3, 114)]
    [InlineData(100, 4, 122)]
    [InlineData(100, 10, 183)]
    [InlineData(1000, 5, 1310)]
    [InlineData(0, 7, 0)]
    public void Salary_GrowsSevenPercentPerSalaryLevelTruncated(int basePay, int salaryLevel, int expected)
    {
        // The pay is base × 1.07^(level − 1) with the fraction cut off. Level 10 on 100 gives
        // 183.8, so 183, and level 5 on 1000 gives 1310.8, so 1310; rounding would break both
        // rows. Salary level 0 pays the same as level 1.
        Assert.Equal(expected, MetaEmployeeManager.GetSalary(basePay, salaryLevel));
        var e = new MetaEmployee { monthlySalaryBase = basePay, salaryLevel = salaryLevel };
        // The instance method has to agree with the static one for the same base and level.
        Assert.Equal(expected, e.GetCurrentSalary());
    }

    // ------------------------------------------------------------------ hiring and firing

    [Fact]
    public void HiringAContentEmployee_HiresACopyAndTakesTheRowOffTheHireList()
    {
        var content = Game.Employee(CareerContent.NewHire);
        // Leaves three on the staff, so the new copy takes the fourth and last place in the list
        // checked below.
        Player.FireStaffMember(Game.Employee(SimContent.Brewer4));

        Player.HireStaffMember(content);

        // Single also proves that one hire makes exactly one copy.
        var copy = MetaEmployeeManager.Instance.Data.Single(e => e.copiedFromId == CareerContent.NewHire);
        Assert.True(copy.PlayerCreated);
        // The copy gets an id of its own at −2 or below, so the content row keeps its own id and
        // both stay in the store.
        Assert.True(copy.id <= -2);
        // Both flags must be down: the row that was hired from, and the copy that is now employed.
        Assert.False(content.hireable);
        Assert.False(copy.hireable);
        Assert.Equal("Eli Stone", copy.Name);
        Assert.Equal(new[] { SimContent.Brewer1, SimContent.Brewer2, SimContent.Brewer3, copy.id }, Player.staffIds);
        Assert.Equal(1, Player.numHires);
        Assert.Contains("Hired Eli Stone.", Rec.BannerTexts);
        Assert.Contains(Analytics.RequestQueue, r => r.categoryOrScreen == "Employee" && r.action == "Hire" && r.label == "5:Eli Stone");
        // The hire is what the employee challenges test.
        Assert.False(Game.Challenge(CareerContent.TeamChallenge).Locked);

        // Hiring the content row again makes a second copy; the fired copy keeps its level when rehired as it is.
        copy.level = 4;
        // The level was raised to 4 on this copy alone, as a mark that tells it apart from a fresh
        // copy later on.
        Player.FireStaffMember(copy);
        Player.HireStaffMember(content);
        var copies = MetaEmployeeManager.Instance.Data.Where(e => e.copiedFromId == CareerContent.NewHire).ToList();
        Assert.Equal(2, copies.Count);
        // Index 1 is the newer copy as long as the store keeps its rows in the order they were
        // added.
        Player.FireStaffMember(copies[1]);
        Player.HireStaffMember(copy);
        // Three rows are the content row and its two copies: hiring a row that is itself a copy
        // puts that same row back and adds no other.
        Assert.Equal(3, MetaEmployeeManager.Instance.Data.Count(e => e.copiedFromId == CareerContent.NewHire || e.id == CareerContent.NewHire));
        Assert.Equal(4, copy.level);
        Assert.Equal(copy.id, Player.staffIds[^1]);
    }

    [Fact]
    public void ChoosingTheFirstCharacter_HiresWithoutBannerOrHireCount()
    {
        Career.ChooseCharacter = true;
        Player.FireStaffMember(Game.Employee(SimContent.Brewer4));
        // Firing puts up a banner of its own, which would make the check for no banners fail.
        Rec.Banners.Clear();

        Player.HireStaffMember(Game.Employee(CareerContent.NewHire), false);

        Assert.Empty(Rec.Banners);
        Assert.Equal(0, Player.numHires);
        Assert.Equal(4, Player.staffIds.Length);
        // The hire is still tracked here. The third argument, used when a volunteer replaces a
        // quitter, is what goes with an untracked hire.
        Assert.Contains(Analytics.RequestQueue, r => r.categoryOrScreen == "Employee" && r.action == "Hire");
    }

    [Fact]
    public void AnEmployeeWhoQuits_IsReplacedByAVolunteer_WithoutHireCountBannerOrAnalytics()
    {
        var quitter = Game.Employee(SimContent.Brewer2);
        // The outfit worn differs from the default, so the test can see the employee go back to 3
        // and outfit 9 become free.
        quitter.outfitId = 9;
        quitter.defaultOutfitId = 3;
        var outfit = new MetaOutfit { id = 9, Name = "Apron", inUse = true };
        MetaOutfitManager.Instance.Data.Add(outfit);
        Rec.Banners.Clear();
        // Remembers the queue's length so that events queued before this point are skipped when
        // the new ones are compared.
        int events = Analytics.RequestQueue.Count;

        Player.FireStaffMember(quitter, true);
        var volunteer = Player.GetVolunteerToHire();
        Player.HireStaffMember(volunteer, false, true);

        Assert.Equal(-3, volunteer.id);
        Assert.Equal(0, Player.numHires);
        Assert.DoesNotContain(Rec.BannerTexts, t => t.StartsWith("Hired") || t.StartsWith("Fired"));
        var tracked = Analytics.RequestQueue.Skip(events).Where(r => r.categoryOrScreen == "Employee").Select(r => r.action).ToList();
        // The whole list is compared: the firing is tracked under its own action name, and the
        // volunteer's hire adds no employee event.
        Assert.Equal(new[] { "Could Not Pay - Fire" }, tracked);
        Assert.True(quitter.hireable);
        Assert.Equal(3, quitter.outfitId);
        Assert.False(outfit.inUse);
        Assert.Equal(EBatchState.Unknown, quitter.lastJob);
        Assert.Equal(4, Player.staffIds.Length);
        Assert.DoesNotContain(SimContent.Brewer2, Player.staffIds);
        // The volunteer row is hired through a copy as well, so the staff holds a new id and −3 is
        // found in copiedFromId.
        Assert.Contains(Player.staffIds, id => MetaEmployeeManager.Instance.Get(id).copiedFromId == -3);
    }

    [Theory]
    [InlineData(new int[0], -3)]
    [InlineData(new[] { 1, -3 }, -4)]
    [InlineData(new[] { -4, -3 }, -5)]
    [InlineData(new[] { -5, 2 }, -3)]
    public void GetVolunteerToHire_TakesTheFirstVolunteerNotOnTheStaff(int[] staff, int expected)
    {
        Player.staffIds = staff;
        // Volunteers are tried as −3, −4, −5, and the order of the staff list does not matter:
        // with −4 and −3 employed the answer is −5.
        Assert.Equal(expected, Player.GetVolunteerToHire().id);
    }

    [Fact]
    public void GetVolunteerToHire_WithAllVolunteersEmployed_LogsAndOffersTheFirstVisibleHireable()
    {
        Player.staffIds = new[] { -3, -4, -5 };
        // With the three volunteers taken, the search falls back to the hire list and logs an
        // error, but still returns somebody.
        Assert.Equal(CareerContent.NewHire, Player.GetVolunteerToHire().id);
        Assert.True(Log.Contains(LogLevel.Error, "Cannot find volunteer to hire!"));

        Game.Employee(CareerContent.NewHire).hireable = false;
        // Once NewHire is off the hire list too, there is nobody to offer and the result is null,
        // which the hire below has to accept.
        Assert.Null(Player.GetVolunteerToHire());
        // A replacement that found nobody puts nobody on the staff.
        Player.HireStaffMember(null, false, true);
        Assert.Equal(new[] { -3, -4, -5 }, Player.staffIds);
    }

    [Fact]
    public void FiringAnEmployeeWithoutACharacter_WarnsAndStillFires()
    {
        var e = Game.Employee(SimContent.Brewer1);
        // Takes the character away first, so that the firing finds an employee row with nothing
        // standing for it in the host.
        RulesSeams.Host.Value.RemoveStaffCharacter(e.id);

        Player.FireStaffMember(e);

        Assert.True(Log.Contains(LogLevel.Warning, "Deleting a staff member who didn't have a CharacterBase"));
        Assert.DoesNotContain(SimContent.Brewer1, Player.staffIds);
        Assert.Contains("Fired Ada Quill.", Rec.BannerTexts);
    }

    [Fact]
    public void TeamCraftTotal_SumsTheStaffsIngenuity()
    {
        Assert.Equal(4 + 3 + 3 + 2, Player.GetTeamCraftTotal());
    }

    // ------------------------------------------------------------------ texts

    [Theory]
    [InlineData("he", "him", "his")]
    [InlineData("she", "her", "her")]
    [InlineData("they", "them", "their")]
    [InlineData("He", "them", "their")]
    [InlineData(null, "them", "their")]
    public void Pronouns(string pronoun, string direct, string possessive)
    {
        // The match is exact: "He" and null both fall through to the forms for "they".
        var e = new MetaEmployee { pronoun = pronoun };
        Assert.Equal(direct, e.GetDirectPronoun());
        Assert.Equal(possessive, e.GetPossessivePronoun());
    }

    [Theory]
    [InlineData("Ada Quill", "Ada")]
    [InlineData("Dr. Boots", "Dr. Boots")]
    [InlineData("dr. Boots", "dr. Boots")]
    [InlineData("PROF. Hops Malt", "PROF. Hops Malt")]
    [InlineData("Drew Barrel", "Drew")]
    [InlineData("Tapper", "Tapper")]
    [InlineData(" Leading", "")]
    [InlineData(null, "")]
    public void FirstName(string name, string expected)
    {
        // The name is cut at the first space unless it opens with a title such as "Dr." or
        // "Prof.", in any letter case; then all of it is kept. The full stop matters, since "Drew
        // Barrel" still gives "Drew". A leading space leaves nothing before the cut, so the result
        // is empty.
        Assert.Equal(expected, new MetaEmployee { Name = name }.GetFirstName());
    }

    [Theory]
    [InlineData(50, "[ffffff]`[-]50")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void HiringFeeString(int price, string expected)
    {
        // The fee is read from the reward row, so changing softPrice there is enough; zero and
        // negative prices give an empty text.
        MetaRewardManager.Instance.Get(CareerContent.HireFeeReward).softPrice = price;
        Assert.Equal(expected, Game.Employee(CareerContent.NewHire).GetHiringFeeString());
        Assert.Equal("", Game.Employee(SimContent.Brewer1).GetHiringFeeString());
    }

    [Fact]
    public void CloneFrom_CopiesTheEmployeeButStartsSalaryAndPointsAfresh()
    {
        var source = Game.Employee(CareerContent.NewHire);
        // Values other than the fresh 1 and 0, so that a plain copy of these two fields would be
        // caught.
        source.salaryLevel = 4;
        source.pointsToSpend = 3;
        source.level = 6;
        var copy = new MetaEmployee();

        copy.CloneFrom(source);

        Assert.Equal(source.id, copy.copiedFromId);
        Assert.Equal(6, copy.level);
        Assert.Equal(1, copy.salaryLevel);
        Assert.Equal(0, copy.pointsToSpend);
        // The attributes must be a separate object with equal values, otherwise training the copy
        // would change the employee it came from.
        Assert.NotSame(source.attributes, copy.attributes);
        Assert.Equal(source.attributes.patience, copy.attributes.patience);
    }
}
