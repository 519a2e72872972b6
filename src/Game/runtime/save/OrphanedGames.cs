using System.Globalization;
using VornData;

namespace Qel;

/// <summary>
/// Games whose files lie in the storage folder but which no list of games names any more (the players file and
/// its backup were both lost). At start-up each is offered back on a free slot when it can be: its own player
/// record, kept with its backup files, comes back with exactly those files (what it had saved since its last
/// backup is kept aside), so it stands at one earlier moment. A game without such a record cannot come back:
/// its files are moved into the "orphaned" folder. Either way nothing of it can ever be mixed into a new game,
/// which also never takes an id whose files exist (<see cref="VornMain.CreateGame"/>).
/// </summary>
public static class OrphanedGames
{
    public const string kRestoredModal = "RestoredLostGamesModal";
    public const string kMovedAsideModal = "LostGamesKeptAsideModal";

    /// <summary>What one look for lost games found.</summary>
    public sealed class Outcome
    {
        public readonly List<MetaPlayer> Restored = new();
        public readonly List<int> MovedAside = new();
        /// <summary>Games that could come back but found no free slot; they stay as they are for a later start.</summary>
        public readonly List<int> NoRoom = new();

        public bool Any => Restored.Count + MovedAside.Count + NoRoom.Count > 0;
    }

    /// <summary>Looks for lost games, brings back or moves aside what it finds and saves the players file when it grew.</summary>
    public static Outcome Recover()
    {
        var outcome = new Outcome();
        var players = MetaPlayerManager.Instance;
        var known = new HashSet<int>(players.Data.Where(p => p != null).Select(p => p.id));
        foreach (int pid in GameFiles.IdsWithFiles())
        {
            if (known.Contains(pid))
                continue;
            Log.Warning("Found the files of game " + pid + ", which is in no list of games.");
            var record = players.ReadRecordBackup(pid);
            if (record == null)
            {
                if (GameFiles.MoveAside(pid) != null)
                    outcome.MovedAside.Add(pid);
                continue;
            }
            int slot = FreeSlot(players.Data, record.gameslot);
            if (slot == 0)
            {
                outcome.NoRoom.Add(pid);
                continue;
            }
            if (!GameFiles.RestoreBackupSet(pid))
            {
                if (GameFiles.MoveAside(pid) != null)
                    outcome.MovedAside.Add(pid);
                continue;
            }
            record.gameslot = slot;
            players.Data.Add(record);
            known.Add(pid);
            outcome.Restored.Add(record);
            Log.Info("Restored game " + pid + " (" + record.Name + ") from its backup files on slot " + slot + ".");
        }
        if (outcome.Restored.Count > 0)
        {
            players.Dirty = true;
            players.Save();
            Loom.Flush();
        }
        return outcome;
    }

    // The record's own slot when it is free, else the first free slot of the first three; 0 when none is free.
    static int FreeSlot(List<MetaPlayer> players, int wanted)
    {
        bool Taken(int slot) => players.Any(p => p != null && p.gameslot == slot);
        if (wanted >= 1 && wanted <= MetaPlayerManager.kMaxGameSlots && !Taken(wanted))
            return wanted;
        for (int slot = 1; slot <= MetaPlayerManager.kMaxGameSlots; slot++)
        {
            if (!Taken(slot))
                return slot;
        }
        return 0;
    }

    /// <summary>What the player is told about lost games found at start-up; none when there is nothing to say.</summary>
    public static (string Name, string Title, string Text) Message(Outcome outcome, string supportEmail)
    {
        if (outcome == null || !outcome.Any)
            return default;
        var parts = new List<string>();
        if (outcome.Restored.Count > 0)
        {
            string names = string.Join(", ", outcome.Restored.Select(p => "[e79e00]" + Vorn.Platform.Text.Markup.Escape(p.Name ?? "") + "[-]"));
            parts.Add((outcome.Restored.Count == 1 ? "The list of your games was lost, but we found the brewery " + names + " and put it back from its backup files."
                : "The list of your games was lost, but we found the breweries " + names + " and put them back from their backup files.")
                + "  You may have lost a minute or two of progress.");
        }
        if (outcome.NoRoom.Count > 0)
            parts.Add(outcome.NoRoom.Count == 1
                ? "One more lost brewery was found, but every game slot is taken.  Delete a game to make room, and it will be put back at the next start."
                : Count(outcome.NoRoom.Count) + " more lost breweries were found, but every game slot is taken.  Delete a game to make room, and they will be put back at the next start.");
        if (outcome.MovedAside.Count > 0)
            parts.Add((outcome.MovedAside.Count == 1
                ? "One lost brewery was found without what is needed to put it back.  Its files have been kept"
                : Count(outcome.MovedAside.Count) + " lost breweries were found without what is needed to put them back.  Their files have been kept")
                + ", so please contact us by emailing " + supportEmail + " or by going to the support site.");
        bool restored = outcome.Restored.Count > 0;
        return (restored ? kRestoredModal : kMovedAsideModal, restored ? "Games Restored" : "Games Not Restored", string.Join("\n\n", parts));
    }

    static string Count(int n) => n == 1 ? "One" : n.ToString(CultureInfo.InvariantCulture);
}
