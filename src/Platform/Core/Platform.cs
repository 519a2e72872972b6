using Vorn.Platform.Scene;

namespace Vorn.Platform;

/// <summary>
/// The one switch that puts every static and singleton of the platform back to its start state (scene, clocks,
/// resources, textures and fonts, input, UI state, layout, audio, services). Hosts call it when they are made, so
/// each test world starts clean. The game adds resets of its own statics with <see cref="AddResetHook"/>; hooks
/// run after the platform's own reset, in the order they were added, and stay registered. The log sink goes back
/// to the console too (the game sets it again in its hook).
/// </summary>
public static class Platform
{
    static readonly List<Action> _hooks = new();

    /// <summary>Adds a reset of the game's own statics (an equal hook is held once).</summary>
    public static void AddResetHook(Action hook)
    {
        if (hook != null && !_hooks.Contains(hook)) _hooks.Add(hook);
    }

    public static void RemoveResetHook(Action hook) => _hooks.Remove(hook);

    public static void Reset()
    {
        World.Reset();
        Routines.Reset();
        Time.Reset();
        Assets.Resources.Reset();
        Rendering.Graphics.Reset();
        Ui.Screen.Reset();
        Ui.UiRoot.Reset();
        Ui.UiCamera.Reset();
        Ui.UiInput.Reset();
        Ui.Layout.Reset();
        Ui.DrawPass.Reset();
        Ui.Checkbox.Reset();
        Ui.Label.Reset();
        Input.TouchInput.Reset();
        Input.Keys.Reset();
        Input.TouchButtons.Reset();
        Input.WorldTouch.Reset();
        Audio.AudioSystem.Reset();
        Services.App.Reset();
        Services.Device.Reset();
        Services.Network.Reset();
        Services.AppStorage.Reset();
        Art.ArtCache.Reset();
        Services.Preferences.Reset();
        Services.Http.Reset();
        PlatformLog.Reset();
        foreach (var h in _hooks.ToArray()) h();
    }
}
