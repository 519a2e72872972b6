using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel
{
    /// <summary>The one-off dialogs of the brewing wizard: named, sized, one button that closes them, the game clock stopped while open.</summary>
    public static class BrewDialogs
    {
        public static ModalBase ShowOneOff(string name, string title, string text, float width, float height, string buttonText)
        {
            var modal = new ModalBase { DisableGameClockOnShow = true };
            if (modal.PrefabGo != null)
                modal.PrefabGo.Name = name;
            modal.SetDimensions(width, height);
            modal.AddButton(buttonText, _ => modal.Hide());
            modal.SetText(title, text);
            modal.DestroyOnHide = true;
            modal.Show();
            // The button row is laid out again once the dialog's widgets have their sizes.
            Utils.CallLater(modal.RepositionTable);
            return modal;
        }
    }
}

/// <summary>
/// Icon sizes of the brewing screens. The icon atlas holds each icon at twice its "absolute" scale 1 (a 16-pixel
/// grid drawn three times over): absolute scale 2 is the icon's atlas size, 1 half of it.
/// </summary>
public static class BrewArt
{
    const float kAtlasAbsoluteScale = 2f;

    public static void SetAbsoluteScale(Sprite sprite, float absoluteScale)
    {
        if (sprite?.Node == null)
            return;
        var natural = sprite.NaturalSize;
        if (natural == Vector2.One && sprite.Frame == null)
            return;
        float k = absoluteScale / kAtlasAbsoluteScale;
        sprite.Node.LocalScale = new Vector3(MathF.Round(natural.X * k), MathF.Round(natural.Y * k), 1f);
    }
}
