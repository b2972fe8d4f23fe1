using System.Globalization;
using System.Numerics;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tilefall.ads;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.services;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The in-level screen: the level caption and the HUD (Restart, Skip, the settings drop-down with the music and
/// vibration switches, the wheel and the shop), the tutorial of the first level, the level-complete panel (Next,
/// Share, Home), the popup telling that no rewarded ad could be shown, the publisher element, and the panel for a
/// player who has finished every level. It asks for the banner at every level start, paces the interstitials of
/// Next and Restart, and puts the model last chosen in the shop on the player.
/// </summary>
/// <remarks>
/// Its create hook runs before the game state's, which writes the flags into the screen registered here;
/// its start hook runs after the player mover's, which registers the player whose model it replaces, and after
/// the board builder's, whose result tells whether a level was left to play.
/// </remarks>
[ExecutionOrder(HookOrder)]
public sealed class InGameUI : Component
{
    /// <summary>Hook order: after the player mover (−100) and the board builder (−100), before the game state (100).</summary>
    public const int HookOrder = 50;

    public const string LuckDrawPath = "UI/LuckDraw";

    public const string ShopGridPath = "UI/ShopGrid";

    public const string ModelPathPrefix = "Model/";

    /// <summary>Where the drop-down sits open and closed, in its parent's units.</summary>
    public static readonly Vector3 MusicGridOpen = new(21.5f, 25f, 0f);

    public static readonly Vector3 MusicGridClosed = new(21.5f, 245f, 0f);

    public const float MusicGridSlideSeconds = 0.2f;

    public const float NoAdsSeconds = 2f;

    public static InGameUI? _instance;

    public Label? m_LevelNo;
    public SceneObject? m_HUDUI;
    public SceneObject? m_Tutorials;

    /// <summary>The second level's tip that tiles fall behind the character.</summary>
    public SceneObject? m_FallTip;
    public Button? m_RestartButton;
    public Button? m_SkipButton;
    public Button? MusicBtn;
    public Button? VibrationBtn;
    public Button? SetupBtn;
    public Transform? MusicGrid;
    public Button? LuckDrawOpen;
    public Button? OpenShopbtn;
    public SceneObject? NoAds;
    public SceneObject? m_LevelCompleteUi;
    public Button? m_ShareButton;
    public Button? m_NextButton;
    public Button? m_HomeButton;
    public SceneObject? m_AllLevelComplete;
    public Button? m_HomeButtonReset;

    public bool isMusic;

    public bool IsVibration;

    /// <summary>The publisher element; the statistics service decides whether it shows.</summary>
    public SceneObject? ISQX;

    /// <summary>True while the settings drop-down is open.</summary>
    public bool IsSetUp;

    /// <summary>The board builder, whose start tells whether a level file was left to play.</summary>
    public LevelCreator? m_Board;

    /// <summary>Shows the number of the level just completed on the level-complete panel.</summary>
    public Label? m_CompleteLevelNo;

    /// <summary>Holds Restart and Skip still from the last gem until the level-complete panel.</summary>
    public CompletionLock? m_CompletionLock;

    /// <summary>True when the counter points past the last level file and the all-levels-complete panel shows.</summary>
    public bool AllLevelsDone { get; private set; }

    internal static void ResetStatics() => _instance = null;

    /// <summary>Shows the music and vibration state on their buttons.</summary>
    public void InitSave()
    {
        ShowSwitch(MusicBtn, isMusic);
        ShowSwitch(VibrationBtn, IsVibration);
    }

    public void ShowQX() => StartRoutine(ShowQXFun());

    public IEnumerator<Wait> ShowQXFun()
    {
        yield return Wait.Seconds(0.5f);
        if (MyGenScr.OneGame)
        {
            MyGenScr.OneGame = false;
            var sdk = Quillo.InsTance?.quilloSdk;
            if (sdk is not null)
            {
                MyGenScr.ISQX = sdk.Call<bool>("getHasToken");
            }
        }

        ISQX?.SetActive(MyGenScr.ISQX);
        World.Log.Info("***************" + (MyGenScr.ISQX ? "True" : "False"));
    }

    public void ShowNoAds()
    {
        NoAds?.SetActive(true);
        if (NoAds is not null)
        {
            UiStyle.AnimateIn(NoAds);
        }

        StartRoutine(CloseAds());
    }

    public IEnumerator<Wait> CloseAds()
    {
        yield return Wait.Seconds(NoAdsSeconds);
        NoAds?.SetActive(false);
    }

    /// <summary>Shares a picture of the screen as it is drawn now, with the game's store page.</summary>
    public IEnumerator<Wait> TakeScreenshotAndShare() => ScreenshotSharing.TakeScreenshotAndShare(World);

    public void GameEvents_OnLevelComplete()
    {
        PlayTest.Won();
        m_HUDUI?.SetActive(false);
        if (m_CompleteLevelNo is not null)
        {
            m_CompleteLevelNo.Text = LevelReplay.Finished(World.Store).CompleteCaption;
        }

        m_LevelCompleteUi?.SetActive(true);
        if (m_LevelCompleteUi is not null)
        {
            PanelIn(m_LevelCompleteUi);
        }

        // Enter, Space or the game-pad go on at once; the arrows reach Share and Home.
        World.Ui.SetSelected(m_NextButton?.SceneObject);
    }

    public void MonetizationEvents_OnRewardReceived(string CallName)
    {
        if (CallName is null || !CallName.Contains("Reward", StringComparison.Ordinal) || SkipComesTooLate())
        {
            return;
        }

        RaiseLevel();
        Restart();
    }

    /// <summary>The outcome of the skip's rewarded ad: only the exact text "true" skips the level.</summary>
    public void showRewardAdSuccess(string successful)
    {
        if (string.Equals(successful, "true", StringComparison.Ordinal))
        {
            if (SkipComesTooLate())
            {
                return;
            }

            RaiseLevel();
            Restart();
        }
        else
        {
            _instance?.ShowNoAds();
        }
    }

    public void Button_Restart()
    {
        // From the last gem the counter already points at the next level: a reload would skip the panel.
        if (m_CompletionLock is { Locked: true })
        {
            return;
        }

        Click();
        Restart();
        MyGenScr.AgainCount++;
        if (MyGenScr.AgainCount >= 2)
        {
            NewAdsManager.Instance?.ShowInterPageAd();
            MyGenScr.AgainCount = 0;
        }
    }

    public void Button_Next()
    {
        Click();
        if (BackFromPlayTest())
        {
            return;
        }

        if (LevelReplay.IsActive)
        {
            LevelReplay.Stop(backToGrid: true);
            ScenemanagerEvent.LoadScene("Menu");
            return;
        }

        Restart();
        // The load just asked for plays the level after the one completed: the level number now.
        var next = LevelProgress.Read(World.Store).ReportedLevelNumber;
        World.Log.Info(next.ToString(CultureInfo.InvariantCulture));
        Quillo.InsTance?.quilloSdk?.Call("updateLevel", next);
        MyGenScr.CheckpointCount++;
        var threshold = World.Random.Range(1, 1001) <= 500 ? 3 : 2;
        if (MyGenScr.CheckpointCount >= threshold)
        {
            NewAdsManager.Instance?.ShowInterPageAd();
            MyGenScr.CheckpointCount = 0;
        }
    }

    public void Button_Skip()
    {
        // The level is won and counted; a skip now would skip the next level unplayed.
        if (m_CompletionLock is { Locked: true })
        {
            return;
        }

        Click();
        NewAdsManager.Instance?.ShowRewardAd(new SkipLevel());
    }

    public void Button_Home()
    {
        Click();
        if (!BackFromPlayTest())
        {
            LoadMenu();
        }
    }

    public void Button_HomeReset()
    {
        Click();
        LoadMenu();
    }

    public void Button_Share()
    {
        Click();
        StartRoutine(TakeScreenshotAndShare());
    }

    public void MusicBtnFun()
    {
        isMusic = !isMusic;
        Click();
        ShowSwitch(MusicBtn, isMusic);
        GameSettingEvent.SetSound(isMusic ? 1f : 0f);
    }

    public void VibrationBtnFun()
    {
        IsVibration = !IsVibration;
        Click();
        ShowSwitch(VibrationBtn, IsVibration);
        GameSettingEvent.SetVibration(IsVibration);
    }

    public void SetUpFun()
    {
        Click();
        var was = IsSetUp;
        IsSetUp = !was;
        if (MusicGrid is not null)
        {
            World.Tweens.MoveLocal(MusicGrid, was ? MusicGridClosed : MusicGridOpen, MusicGridSlideSeconds);
        }
    }

    public void OpenLuckDrawUI()
    {
        Click();
        OpenUnderHud(LuckDrawPath);
    }

    public void OpenShopUi()
    {
        Click();
        OpenUnderHud(ShopGridPath);
    }

    protected override void OnCreate()
    {
        if (m_LevelNo is not null)
        {
            m_LevelNo.Text = LevelReplay.Playing(World.Store).Caption;
        }

        _instance = this;
        LuckDrawUI.ShowNoAds = ShowNoAds;
        GameSettingEvent.ShowFlags = (music, vibration) =>
        {
            isMusic = music;
            IsVibration = vibration;
        };
        m_HUDUI?.SetActive(true);
        m_LevelCompleteUi?.SetActive(false);
        m_AllLevelComplete?.SetActive(false);
        m_Tutorials?.SetActive(false);
        // The lesson sits left of the board's middle, beside the shipped first level's single column; a wider
        // first level (a level maker's own) would lie under it, so that one plays without the lesson.
        if (LevelReplay.Playing(World.Store).IsFirstLevel && TutorialHint.FitsBeside(LevelFile.LoadCurrent(World).Rows))
        {
            m_Tutorials?.SetActive(true);
        }

        // One level on, the other half of the rule: the way back falls away.
        m_FallTip?.SetActive(LevelReplay.Playing(World.Store).Counter == 1);

        ReplayHud.Dress(this);

        Wire(m_RestartButton, Button_Restart);
        Wire(m_SkipButton, Button_Skip);
        Wire(MusicBtn, MusicBtnFun);
        Wire(VibrationBtn, VibrationBtnFun);
        Wire(SetupBtn, SetUpFun);
        Wire(LuckDrawOpen, OpenLuckDrawUI);
        Wire(OpenShopbtn, OpenShopUi);
        Wire(m_ShareButton, Button_Share);
        Wire(m_NextButton, Button_Next);
        Wire(m_HomeButton, Button_Home);
        Wire(m_HomeButtonReset, Button_HomeReset);
    }

    protected override void OnEnable()
    {
        MonetizationEvents.OnRewardReceived += MonetizationEvents_OnRewardReceived;
        GameEvents.OnLevelComplete += GameEvents_OnLevelComplete;
    }

    protected override void OnDisable()
    {
        MonetizationEvents.OnRewardReceived -= MonetizationEvents_OnRewardReceived;
        GameEvents.OnLevelComplete -= GameEvents_OnLevelComplete;
    }

    protected override void OnStart()
    {
        InitSave();
        NewAdsManager.Instance?.ShowBanner();
        RestoreModel();
        StartRoutine(ShowQXFun());
        ShowAllLevelsDoneWhenNoLevelIsLeft();
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    private static void Click() => SoundEvents.PlaySingleShotSounds("Click");

    private static void ShowSwitch(Button? button, bool on)
    {
        if (button is null)
        {
            return;
        }

        var transform = button.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.Name == "Open")
            {
                child.SetActive(on);
            }
            else if (child.Name == "Close")
            {
                child.SetActive(!on);
            }
        }
    }

    private static void PanelIn(SceneObject panel)
    {
        // The panel's first child is its card; the backdrop itself stays still.
        var card = panel.Transform.ChildCount > 0 ? panel.Transform.GetChild(0).SceneObject : panel;
        UiStyle.AnimateIn(card);
    }

    // A skip's reward that comes once the level is won would raise the counter a second time.
    private bool SkipComesTooLate()
    {
        if (m_CompletionLock is not { LevelWon: true })
        {
            return false;
        }

        World.Log.Info("Skip: the level was completed before the reward came; nothing is skipped");
        return true;
    }

    // A replay's level is already behind the player: nothing is skipped.
    private void RaiseLevel()
    {
        if (!LevelReplay.IsActive)
        {
            LevelProgress.Advance(World.Store);
        }
    }

    // The load takes effect after the handler that asked for it has finished its remaining steps.
    private static void Restart() => ScenemanagerEvent.RestartSccene();

    private static void LoadMenu()
    {
        LevelReplay.Stop(backToGrid: false);
        ScenemanagerEvent.LoadScene("Menu");
    }

    // A play-test from the level editor goes back to the editor, won or not, instead of on to a next level.
    private static bool BackFromPlayTest()
    {
        if (!PlayTest.Active)
        {
            return false;
        }

        if (PlayTest.End() is { } editor)
        {
            ScenemanagerEvent.LoadScene(editor);
        }

        return true;
    }

    private void OpenUnderHud(string path)
    {
        if (m_HUDUI is null)
        {
            return;
        }

        var template = World.Templates.Contains(path) ? World.Templates.Load(path) : null;
        if (template is null)
        {
            World.Log.Error($"Object template \"{path}\" not found; the screen stays as it is");
            return;
        }

        var screen = World.Instantiate(template);
        if (screen is null)
        {
            return;
        }

        screen.Transform.SetParent(m_HUDUI.Transform, worldPositionStays: true);
        screen.Transform.LocalScale = Vector3.One;
        if (screen.GetComponent<RectTransform>() is { } rect)
        {
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    private void RestoreModel()
    {
        var store = World.Store;
        string n;
        if (store.HasKey(LastUsingKey))
        {
            n = store.GetString(LastUsingKey);
        }
        else
        {
            store.SetString("1bool", "true");
            n = "1";
        }

        var players = GameManager._gameManager?.Players;
        if (players is null || players.SceneObject.IsDestroyed)
        {
            World.Log.Error("The player model stays as it is: there is no player");
            return;
        }

        // A model the build does not have keeps the one in place rather than leave the player without one.
        var path = ModelPathPrefix + n;
        var template = World.Templates.Load(path);
        if (template is null)
        {
            return;
        }

        if (players.ChildCount > 1)
        {
            World.Destroy(players.GetChild(1).SceneObject);
        }

        var model = World.Instantiate(template);
        if (model is not null)
        {
            model.Transform.SetParent(players, worldPositionStays: true);
            model.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            model.Transform.LocalRotation = Quaternion.Identity;
        }

        players.SceneObject.GetComponent<PlayerMover>()?.ChangeModeAni();
        store.SetString(LastUsingKey, n);
    }

    private void ShowAllLevelsDoneWhenNoLevelIsLeft()
    {
        if (m_Board?.Loaded is not { } load || !LevelProgress.Read(World.Store).IsPastLastLevel(load))
        {
            return;
        }

        AllLevelsDone = true;
        m_HUDUI?.SetActive(false);
        m_Tutorials?.SetActive(false);
        m_FallTip?.SetActive(false);
        m_AllLevelComplete?.SetActive(true);
        if (m_AllLevelComplete is not null)
        {
            PanelIn(m_AllLevelComplete);
        }

        World.Ui.SetSelected(m_HomeButtonReset?.SceneObject);
    }

    private const string LastUsingKey = "LastUsing";


    /// <summary>The outcome of the skip's rewarded ad, as the ad SDK reports it; a new one for every press.</summary>
    public sealed class SkipLevel : AndroidJavaProxy
    {
        public SkipLevel()
            : base("com.qx.plumeadsdk.adlibrary.RewardAdCallBack")
        {
        }

        public void rewardAdShowComplete(string successful) => _instance?.showRewardAdSuccess(successful);

        public void rewardAdShowError(string successful)
        {
            _ = successful;
            _instance?.ShowNoAds();
        }
    }
}
