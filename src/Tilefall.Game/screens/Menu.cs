using System.Globalization;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tilefall.ads;
using Tilefall.levels;
using Tilefall.sound;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// The main menu of the scene "Menu": the level the player is on, Play, the settings panel with the sound
/// and vibration switches, the privacy policy and the way back to the consent question, rating, sharing and
/// the studio's social pages. On a device with no consent answer it opens on the consent panel.
/// </summary>
/// <remarks>
/// A small panel machine, started afresh at every enable: Consent, Main, Settings, Change consent; its state
/// is which of the four panels is active. Every handler plays "Click" first.
/// </remarks>
public sealed class Menu : Component
{
    public const string PlaySceneName = "Game";

    public SceneObject m_MainMenupannel = null!;

    public Button m_RateButton = null!;

    public Button m_ShareButton = null!;

    public Button m_SettingButton = null!;

    public Button m_PlayButton = null!;

    public Label m_LevelNumber = null!;

    public SceneObject m_SettingPannel = null!;

    public Button m_HomeButton = null!;

    public Button m_PolicyButton = null!;

    /// <summary>On means sound off.</summary>
    public Toggle m_SoundButton = null!;

    /// <summary>On means vibration off.</summary>
    public Toggle m_VibrationButton = null!;

    public Button m_GDPRButton = null!;

    public SceneObject m_ChangeConcent = null!;

    /// <summary>Not wired here; what it does is up to the scene.</summary>
    public Button m_PolicyButton2 = null!;

    public Button m_Accept = null!;

    public Button m_Reject = null!;

    public Button m_GdprClose = null!;

    public Button m_YoutubeButton = null!;

    public Button m_InstagramButton = null!;

    public Button m_TwitterButton = null!;

    public Button m_FacebookButton = null!;

    public SceneObject m_GdprPannel = null!;

    public Button m_AcceptButton = null!;

    /// <summary>Ends the game: on the desktop, full screen has no close button of the window's own.</summary>
    public Button? m_QuitButton;

    protected override void OnEnable()
    {
        m_LevelNumber.Text = LevelProgress.Read(World.Store).MenuCaption;

        Wire(m_HomeButton, Button_HomeButton);
        Wire(m_PolicyButton, Button_Policy);
        m_Accept.OnClick.RemoveAllListeners();
        m_Reject.OnClick.RemoveAllListeners();
        m_GdprClose.OnClick.RemoveAllListeners();
        m_GdprClose.OnClick.AddListener(() =>
        {
            SoundEvents.PlaySingleShotSounds("Click");
            m_ChangeConcent.SetActive(false);
            m_SettingPannel.SetActive(true);
        });
        m_Accept.OnClick.AddListener(() => ChangeGDRP(true));
        m_Reject.OnClick.AddListener(() => ChangeGDRP(false));
        m_SoundButton.OnValueChanged.RemoveAllListeners();
        m_SoundButton.OnValueChanged.AddListener(Button_Sound);
        m_VibrationButton.OnValueChanged.RemoveAllListeners();
        m_VibrationButton.OnValueChanged.AddListener(Button_Vibration);
        Wire(m_YoutubeButton, Button_Youtube);
        Wire(m_InstagramButton, Button_Instagram);
        Wire(m_TwitterButton, Button_Twitter);
        Wire(m_FacebookButton, Button_Facebook);
        Wire(m_RateButton, Button_Rate);
        Wire(m_ShareButton, Button_Share);
        Wire(m_SettingButton, Button_Setting);

        // The switches show what is stored, without writing it back: on stands for off, and sound counts as
        // on only at full volume, as on the in-level screen.
        m_SoundButton.SetIsOnWithoutNotify(!(GameSettingEvent.GetSound() >= 1f));
        m_VibrationButton.SetIsOnWithoutNotify(!GameSettingEvent.GetVibration());

        m_SettingPannel.SetActive(false);
        m_ChangeConcent.SetActive(false);

        m_GdprPannel.SetActive(!MonetizationEvents.HasConcentSet());
        m_MainMenupannel.SetActive(MonetizationEvents.HasConcentSet());

        Wire(m_AcceptButton, Button_Accept);
        Wire(m_GDPRButton, Button_ChangeGDPR);
        Wire(m_PlayButton, Button_Play);
        if (m_QuitButton is not null)
        {
            Wire(m_QuitButton, Button_Quit);
        }
    }

    public void Button_Quit()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        World.App.Quit();
    }

    public void Button_Play()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        World.Scenes.LoadScene(PlaySceneName);
    }

    public void Button_Setting()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_SettingPannel.SetActive(true);
        m_MainMenupannel.SetActive(false);
    }

    public void Button_HomeButton()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_SettingPannel.SetActive(false);
        m_MainMenupannel.SetActive(true);
    }

    public void Button_Policy()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        GameLinks.Open(World, links => links.PrivacyPolicy);
    }

    public void Button_Rate()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        var page = GameLinks.StorePage(World);
        if (page is not null)
        {
            World.App.OpenUrl(page);
        }
    }

    public void Button_Share()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        StartRoutine(TakeScreenshotAndShare());
    }

    /// <summary>The menu's copy of the sharing routine: the screen with the game's store page; the sheet's answer logs "Share".</summary>
    public IEnumerator<Wait> TakeScreenshotAndShare() => ScreenshotSharing.TakeScreenshotAndShare(World);

    public void Button_Sound(bool value)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        GameSettingEvent.SetSound(value ? 0f : 1f);
    }

    public void Button_Vibration(bool value)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        GameSettingEvent.SetVibration(!value);
    }

    public void Button_ChangeGDPR()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_ChangeConcent.SetActive(true);
        m_SettingPannel.SetActive(false);
    }

    /// <summary>The change-consent choice: the chosen button drawn fully opaque, the other half transparent, and the answer kept.</summary>
    public void ChangeGDRP(bool accepted)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        Paint(m_Accept, accepted ? 1f : 0.5f);
        Paint(m_Reject, accepted ? 0.5f : 1f);

        // Kept, so that the answer counts for the ads and the consent panel does not come back.
        MonetizationEvents.SetConcents(accepted);
    }

    public void Button_Accept()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_GdprPannel.SetActive(false);
        m_MainMenupannel.SetActive(true);

        // Answered once: the menu opens on the main panel from now on.
        MonetizationEvents.SetConcents(true);
    }

    public void Button_Facebook()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        Socialmedia.FollowOnFacebook();
    }

    public void Button_Twitter()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        Socialmedia.FollowOnTweeter();
    }

    public void Button_Instagram()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        Socialmedia.FollowOnInstagram();
    }

    public void Button_Youtube()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        Socialmedia.SubscribeOnYoutube();
    }

    private static void Wire(Button button, Action handler)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    private static void Paint(Button button, float opacity)
    {
        var image = button.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = new ColorF(1f, 1f, 1f, opacity);
        }
    }
}
