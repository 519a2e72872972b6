using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The game service and its cloud save as the title screen, its dialogs and the extras screen use them: sign-in
/// state and actions, and the cloud save's header, errors and download.
/// </summary>
public interface IFrontEndSocial
{
    bool PlayerIsSignedInAchievementsLeaderboards { get; }
    bool PlayerIsSignedInCloudSaving { get; }
    /// <summary>The <c>randomId</c> of the cloud game; 0 without a cloud header.</summary>
    int CloudSavedRandomId { get; }
    VornCloudSaveHeader LoadedHeader { get; }
    bool HeaderNeedsFreeSlot { get; }
    float VerifiedSavedFileMonths { get; }
    EErrorType LastError { get; }
    string ServiceName { get; }
    /// <summary>Whether this build keeps games in the cloud at all; texts about cloud saving appear only then.</summary>
    bool CloudSavingExists { get; }
    void SignIn(Action<bool> onResponse);
    void SignOut();
    void LoadCloudSave(Action<bool> onComplete);
    void LoadCloudSaveHeader();
    void RegisterOnCloudSaveHeaderLoaded(Action<bool> listener);
    void DeleteCloudSave(bool locallyOnly);
    void ShowLeaderboards();
}

/// <summary>The game's own game-service link.</summary>
public sealed class SocialManagerFrontEnd : IFrontEndSocial
{
    static SocialManager S => SocialManager.Instance;

    public bool PlayerIsSignedInAchievementsLeaderboards => S.PlayerIsSignedInAchievementsLeaderboards;
    public bool PlayerIsSignedInCloudSaving => S.PlayerIsSignedInCloudSaving;
    public int CloudSavedRandomId => S.CloudSavedRandomId;
    public VornCloudSaveHeader LoadedHeader => S.LoadedHeader;
    public bool HeaderNeedsFreeSlot => S.HeaderNeedsFreeSlot;
    public float VerifiedSavedFileMonths => S.VerifiedSavedFileMonths;
    public EErrorType LastError => S.LastError;
    public string ServiceName => S.ServiceName;
    public bool CloudSavingExists => S.CloudSavingExists;
    public void SignIn(Action<bool> onResponse) => S.SignIn(onResponse);
    public void SignOut() => S.SignOut();
    public void LoadCloudSave(Action<bool> onComplete) => S.LoadCloudSave(onComplete);
    public void LoadCloudSaveHeader() => S.LoadCloudSaveHeader();
    public void RegisterOnCloudSaveHeaderLoaded(Action<bool> listener) => S.RegisterOnCloudSaveHeaderLoaded(listener);
    public void DeleteCloudSave(bool locallyOnly) => S.DeleteCloudSave(locallyOnly);
    public void ShowLeaderboards() => S.ShowLeaderboards();
}

namespace Qel
{
    /// <summary>
    /// The progress dialog of a cloud download: the size of the file coming down, and a title whose dots count
    /// the seconds.
    /// </summary>
    public sealed class CloudDataLoadingModal : ModalBase
    {
        static CloudDataLoadingModal s_built;

        float _loadTime;
        Action _step;

        static CloudDataLoadingModal() => FrameworkReset.Register(() => s_built = null);

        CloudDataLoadingModal() { }

        // No button row: the message takes the space below the title.
        protected override float MessageY => -12f;

        public static CloudDataLoadingModal Instance => Singleton<CloudDataLoadingModal>.Instance;

        /// <summary>The dialog when it was made already; never makes it.</summary>
        public static CloudDataLoadingModal BuiltInstance => s_built;

        /// <summary>Seconds since the download began.</summary>
        public float LoadTime => _loadTime;

        public string TitleText => _title?.Text ?? "";
        public string MessageText => _message?.Text ?? "";

        public override void Init()
        {
            base.Init();
            s_built = this;
            var go = PrefabGo;
            if (go == null)
                return;
            go.Name = "CloudDataLoadingModal";
            SetDimensions(600f, 300f);
            HideX();
        }

        public void ShowLoading(VornCloudSaveHeader header)
        {
            _loadTime = 0f;
            _step ??= Step;
            ScreenFrame.Unsubscribe(_step);
            ScreenFrame.Subscribe(_step);
            Show();
            HideX();
            string text = string.Format(CultureInfo.InvariantCulture,
                "Now loading cloud-saved data.  This could take a minute or two, depending on your connection speed.\n\n[{0}]Downloading {1:F0} KB save file...[-]",
                TitleScreenMenu.kHighlightColor, (header?.size ?? 0) / 1024f);
            SetText(LoadingTitle(0f), text);
            FrontEndDialogs.FitMessage(this);
        }

        void Step()
        {
            _loadTime += Vorn.Platform.Scene.Time.Delta;
            if (_title != null)
                _title.Text = LoadingTitle(_loadTime);
        }

        /// <summary>The title at a time since the download began: one, two or three dots, a third of a second each.</summary>
        public static string LoadingTitle(float seconds)
        {
            float f = seconds - MathF.Floor(seconds);
            if (f < 0.33f)
                return "[ffffff].[-]Loading.";
            if (f < 0.66f)
                return "[ffffff]..[-]Loading..";
            return "[ffffff]...[-]Loading...";
        }

        public void FinishLoading()
        {
            if (_step != null)
                ScreenFrame.Unsubscribe(_step);
            Hide();
        }
    }
}
