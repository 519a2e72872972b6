using System.Numerics;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// The containers of the game's scene beside the UI camera, from back to front: the brewery scene, the staff
/// characters (with the floating texts over them), the screens under the UI camera, and the tutorial's container in
/// front of every dialog (where the pause button waits while one is open, and the cloud-save indicator lives).
/// </summary>
public static class GameSceneLayout
{
    public const string kSceneContainer = "SceneContainer";
    public const string kCharacterContainer = "CharacterContainer";
    public const string kFloatingTextContainer = "FloatingTextContainer";
    public const string kTutorialContainer = "TutorialContainer";
    public const string kCloudSaveIndicator = "CloudSaveIndicator";

    // Depths: the scene behind the menu backdrop (z 50 under the camera), the characters in front of the scene,
    // the tutorial's container in front of the nearest dialog.
    const float kSceneZ = 200f;
    const float kCharacterZ = 150f;
    const float kFloatingTextZ = -10f;
    const float kTutorialZ = -600f;

    /// <summary>Makes whichever containers the scene lacks under <paramref name="uiRoot"/>, and registers the runtime's template components.</summary>
    public static void EnsureContainers(Node uiRoot)
    {
        TemplateComponents.Register<PauseButton>();
        if (uiRoot == null)
            return;
        Ensure(uiRoot, kSceneContainer, kSceneZ);
        var characters = Ensure(uiRoot, kCharacterContainer, kCharacterZ);
        characters.GetOrAdd<Panel>();
        Ensure(characters, kFloatingTextContainer, kFloatingTextZ);
        var tutorial = Ensure(uiRoot, kTutorialContainer, kTutorialZ);
        var indicator = Ensure(tutorial, kCloudSaveIndicator, 0f);
        indicator.SetActive(false);
        uiRoot.GetOrAdd<TransitionBlitEffect>();
    }

    static Node Ensure(Node parent, string name, float z)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Name == name)
                return child;
        }
        var node = new Node(name, parent);
        node.LocalPosition = new Vector3(0f, 0f, z);
        return node;
    }
}
