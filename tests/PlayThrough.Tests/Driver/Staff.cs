using System.Numerics;
using Qel;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>Checks on the staff characters as they stand in the brewery scene.</summary>
public static class Staff
{
    /// <summary>The least distance (UI units) between two standing characters that reads as "apart".</summary>
    public const float kApart = 40f;

    /// <summary>No staff character is walking.</summary>
    public static bool AllStandStill() =>
        VornMain.staff.OfType<CharacterBase>().All(c => c.controller == null || (c.controller.inPlace && c.controller.NodePath.Count == 0));

    /// <summary>Every staff character stands inside the view, none on top of another.</summary>
    public static void AssertStandApart(Player p)
    {
        var view = Vorn.Platform.Ui.UiCamera.Current.ViewBox;
        var spots = new List<(string Name, Vector2 At)>();
        foreach (var c in VornMain.staff)
        {
            var go = (c as CharacterBase)?.go;
            if (go == null || go.IsDestroyed) continue;
            var at = new Vector2(go.WorldPosition.X, go.WorldPosition.Y);
            if (at.X < view.MinX + 30 || at.X > view.MaxX - 30 || at.Y < view.MinY || at.Y > view.MaxY)
                p.Fail($"{go.Name} stands outside the view at {at} (view {view})");
            foreach (var other in spots)
                if (Vector2.Distance(other.At, at) < kApart)
                    p.Fail($"{go.Name} at {at} stands on {other.Name} at {other.At}");
            spots.Add((go.Name, at));
        }
        if (spots.Count != 4) p.Fail($"{spots.Count} staff characters in the scene");
    }
}
