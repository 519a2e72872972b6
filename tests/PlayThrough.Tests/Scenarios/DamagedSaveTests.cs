using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

public class DamagedSaveTests
{
    [Fact]
    public void A_damaged_save_comes_back_from_its_backup_with_the_warning_in_front_of_everything()
    {
        using var p = new Player();
        Journeys.NewGame(p, "Bent Tap");
        Journeys.Tutorial(p);
        int pid = p.User.id;
        Journeys.SaveExitAndClose(p);

        // One byte of the staff file goes bad while the program is closed.
        string file = p.Game.SlotFile(pid, "metaEmployees");
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(file, bytes);

        using var again = p.Restart();
        // The game reports the damage in its log (and keeps the bad file aside).
        again.ExpectedErrors.AddRange(new[] { "does not match its digest", "returned false after Load()ing", "Could not find employee with id" });
        again.ExpectedWarnings.Add("trying backup");
        Journeys.LoadFirstSlot(again);
        again.Until(() => again.Shows("LoadedFromBackupModal"), "the warning that the backup was loaded", 20);
        // Whatever else opens as the game starts (tips), the warning stays in front and takes the tap.
        again.Seconds(2);
        again.TapDialogButton("Okay");
        again.Until(() => !again.Shows("LoadedFromBackupModal"), "the warning closed", 3);
        Assert.Equal(4, again.User.staffIds.Length);
        Assert.All(again.User.staffIds, id => Assert.NotNull(MetaEmployeeManager.Instance.Get(id)));
    }
}
