using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using VornData;

/// <summary>
/// The piece of equipment of one kind shown in the scene: its object is made from the piece's template under the
/// character container, so characters walk in front of it and behind it. One per kind, shared by all scenes.
/// </summary>
public sealed class EquipmentSprite
{
    static float _scaleFactor = 2f;
    static bool _scaleFactorChangedThisRun;

    static EquipmentSprite() => FrameworkReset.Register(() =>
    {
        _scaleFactor = 2f;
        _scaleFactorChangedThisRun = false;
    });

    public MetaEquipment Equipment { get; private set; }
    public Node go;

    public static float ScaleFactor => _scaleFactor;
    public static bool ScaleFactorChangedThisRun => _scaleFactorChangedThisRun;

    public void Populate(MetaEquipment equipment) => Populate(equipment, true);

    /// <summary>Shows the piece (none, or a piece without a template name, shows nothing for its kind).</summary>
    public void Populate(MetaEquipment equipment, bool useDepthUpdater)
    {
        Equipment = equipment;
        if (go != null && !go.IsDestroyed)
            go.Destroy();
        go = null;
        if (equipment == null || string.IsNullOrEmpty(equipment.prefabName))
            return;
        BreweryScenes.EnsureComponentsRegistered();
        string path = equipment.GetFullPrefabPath();
        go = Utils.InstantiateObject(path, CharacterBase.CharacterContainer);
        if (go == null)
        {
            Log.Warning("could not instantiate prefab for equipment " + equipment.Name + " with path " + path);
            return;
        }
        if (useDepthUpdater)
            go.GetOrAdd<SpriteDepthUpdater>();
        else
            go.Get<SpriteDepthUpdater>()?.Destroy();
        go.LocalScale = new Vector3(_scaleFactor, _scaleFactor, 1f);
    }

    /// <summary>Moves the piece to a place of the scene (its depth stays).</summary>
    public void AlignTo(Node t)
    {
        if (go == null || go.IsDestroyed || t == null)
            return;
        var p = t.LocalPosition;
        go.LocalPosition = new Vector3(p.X, p.Y, go.LocalPosition.Z);
    }

    /// <summary>Draws every piece at another size and places the current scene's equipment again.</summary>
    public static void SetScale(float factor)
    {
        _scaleFactorChangedThisRun = true;
        _scaleFactor = factor;
        SceneBase.Current?.UpdateEquipment();
    }
}
