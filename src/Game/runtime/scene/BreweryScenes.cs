using System.Numerics;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using VornData;

namespace Qel;

/// <summary>
/// The brewery scenes and their characters as the root object and the rules reach them: the scene of each kind, the
/// staff character made for each employee, and the lines and floating texts the rules give the staff; and the scene
/// art and sounds and the scene components the templates name.
/// </summary>
public static class BreweryScenes
{
    static bool _componentsRegistered;

    /// <summary>The components that scene and character templates name (registrations survive platform resets).</summary>
    public static void EnsureComponentsRegistered()
    {
        if (_componentsRegistered)
            return;
        _componentsRegistered = true;
        TemplateComponents.Register<CharacterPathNode>();
        TemplateComponents.Register<SceneInfo>();
        TemplateComponents.Register<SpriteDepthUpdater>();
        TemplateComponents.Register<MarkerGizmo>();
    }

    /// <summary>The scene art and sounds and the scene components, registered at every start of the root object.</summary>
    public static void RegisterArtAndComponents()
    {
        EnsureComponentsRegistered();
        SceneArt.RegisterAll();
    }

    /// <summary>The scene of a kind, built on first use; null for <c>Unknown</c> and anything else.</summary>
    public static SceneBase GetScene(EScene scene) => scene switch
    {
        EScene.Garage => GarageScene.Instance,
        EScene.Downtown => DowntownScene.Instance,
        EScene.Sleek => SlickScene.Instance,
        EScene.Intro => IntroScene.Instance,
        _ => null,
    };

    /// <summary>A new staff character: it appears at the scene's spawn node and wanders over to the idle spot.</summary>
    public static IStaffCharacter CreateStaffCharacter(MetaEmployee employee)
    {
        var character = new CharacterBase(employee);
        var c = character.controller;
        if (c == null)
            return character;
        var spawn = SceneBase.Current?.info?.characterSpawnLocationNode;
        if (spawn != null)
            c.AlignTo(spawn.Node);
        c.MoveToIdleLocation();
        c.wanderEnabled = true;
        return character;
    }

    /// <summary>The staff character at a place of the staff list says a line (seconds below 0: the usual time for its length).</summary>
    public static void StaffSpeak(int index, string text, float seconds)
    {
        var staff = VornMain.staff;
        if (index < 0 || index >= staff.Count || staff[index] is not CharacterBase character)
            return;
        float duration = seconds < 0f ? CharacterBase.DefaultSpeechSeconds(text) : seconds;
        character.Speak(text, duration, EForceSpeechDirection.None);
    }

    /// <summary>A floating text rises above the staff character of an employee; nothing when no character shows them.</summary>
    public static void ShowStaffFloatingText(int employeeId, string text, float rise, float spreadX, float spreadY, float scale)
    {
        var main = VornMain.Instance;
        if (main == null)
            return;
        CharacterBase character = null;
        foreach (var c in VornMain.staff)
        {
            if (c is CharacterBase cb && cb.metaEmployee != null && cb.metaEmployee.id == employeeId)
            {
                character = cb;
                break;
            }
        }
        if (character?.go == null || character.go.IsDestroyed)
            return;
        var floating = main.floatingTextPool.GetItem();
        floating.Go(text, character.go.LocalPosition + new Vector3(0f, rise, 0f), spreadX, spreadY, scale);
    }
}
