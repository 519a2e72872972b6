using Vorn.Platform.Audio;
using Vorn.Platform.Backend;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Hosting;

/// <summary>
/// One frame of the game, the same in the window and headless: input (pointer, keys, UI events, app events),
/// web replies, sound positions, the root component's step (the game's frame loop), every component's update,
/// routines, layout, and the draw list. Destructions requested on the way wait for the safe points between steps.
/// </summary>
public static class Frame
{
    /// <summary>Runs one frame with <paramref name="input"/> (already filled) and the frame time in seconds.</summary>
    public static void Run(InputFrame input, float deltaSeconds, int renderWidth, int renderHeight, DrawList output)
    {
        Screen.Set(renderWidth, renderHeight);
        Time.Advance(deltaSeconds);
        World.BeginFrame();
        try
        {
            Keys.Process(input);
            TouchInput.Process(input);
            if (input.WentToBackground) { App.SetBackground(true); Preferences.SaveIfChanged(); }
            if (input.CameToForeground) App.SetBackground(false);
            if (input.CloseRequested) App.Quit();
            UiInput.Process();
            World.FlushDestroyed();

            Http.DeliverReplies();
            App.DeliverLinkFailures();
            AudioSystem.Advance(Time.Delta);
            World.FlushDestroyed();

            World.UpdateRoot();
            World.FlushDestroyed();

            World.UpdateComponents();
            World.FlushDestroyed();

            Routines.StepAll();
            World.FlushDestroyed();

            Layout.Run();
            World.FlushDestroyed();

            DrawPass.Build(output);
            AudioSystem.UpdateOutput();
            if (App.QuitRequested) Preferences.SaveIfChanged();
        }
        finally
        {
            World.EndFrame();
        }
    }

    /// <summary>A fresh scene with the UI root ("UIRoot") and its camera ("UICamera") under it.</summary>
    internal static (Node Root, Node Camera) CreateUiRoot()
    {
        var root = new Node("UIRoot");
        root.Add<UiRoot>();
        var cam = new Node("UICamera", root);
        cam.Add<UiCamera>();
        return (root, cam);
    }
}
