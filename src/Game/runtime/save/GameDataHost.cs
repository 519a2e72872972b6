using Vorn.Platform.Services;
using VornData;

namespace Qel;

/// <summary>
/// The running game as the stores' host: the save manager's loaded game, backup switch and game-loaded notice, and
/// the run's settings for the storage folders (the platform's data folder unless the settings name one; the older
/// folder is the storage folder itself when none is named, so the two never differ and nothing merges) and the
/// support address.
/// </summary>
public sealed class GameDataHost : IDataHost
{
    readonly VornSettings _settings;

    public GameDataHost(VornSettings settings) => _settings = settings;

    public int LoadedPid => SaveManager.Instance.LoadedPid;
    public bool LoadFromBackup => SaveManager.Instance.LoadFromBackup;
    public void RegisterOnLoaded(Action action) => SaveManager.Instance.RegisterOnLoaded(action);

    public string StorageFolder =>
        string.IsNullOrEmpty(_settings.StorageFolder) ? AppStorage.DataDirectory : _settings.StorageFolder;

    public string LegacyStorageFolder =>
        string.IsNullOrEmpty(_settings.LegacyFolder) ? StorageFolder : _settings.LegacyFolder;

    public string SupportEmail => _settings.SupportEmail;
}
