/*
 * Builds and runs the accessibility panel, and lets the player's own key press Next after a level.
 * Build creates the controls, wires their clicks and returns the panel hidden; Open switches it
 * on, and enabling it runs Show, which refreshes the controls from the store. The handlers write
 * through AccessOptions and then refresh, except for contrast, which reloads the menu and leaves a
 * static flag for the new panel. Rebinding is a small state machine: StartWaiting sets Waiting,
 * OnFrame looks for a key, and StopWaiting ends it. NextKey stands apart and shares only the
 * stored key binding.
 */
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The menu's panel of settings for eyes and hands: text size, high contrast, reduced motion, and the keys of the
/// four moves, Restart and Next, each row showing the game-pad's own button beside the key. Every change is stored
/// and applied at once; the high-contrast look rebuilds the menu in its new colours and comes back to this panel.
/// A key button waits for the next key pressed; Esc gives up waiting.
/// </summary>
public sealed class AccessSettings : Component
{
    public const string Title = "Eyes and hands";

    public const string WaitingText = "Press a key";

    /// <summary>
    /// Read once, because Enum.GetValues makes a new array on every call and OnFrame walks this one
    /// in each frame of waiting.
    /// </summary>
    private static readonly Key[] _allKeys = Enum.GetValues<Key>();

    // The menu is rebuilt for a change of look; it opens on this panel again.
    private static bool _reopen;

    public Label? m_TextSize;

    public Button? m_Smaller;

    public Button? m_Larger;

    public Button? m_Contrast;

    public Button? m_Motion;

    public Label? m_ContrastLabel;

    public Label? m_MotionLabel;

    /// <summary>
    /// This array and the labels are filled in enum order but read with (int)action, so KeyAction's
    /// values must run from 0 without gaps.
    /// </summary>
    public Button[] m_KeyButtons = [];

    public Label[] m_KeyLabels = [];

    public Button? m_ResetKeys;

    public Button? m_Close;

    public Modal? m_Modal;

    /// <summary>The action waiting for its new key; null when none is.</summary>
    public KeyAction? Waiting { get; private set; }

    /// <summary>
    /// A static outlives the world it was set in, so this clears a request that was left over.
    /// </summary>
    internal static void ResetStatics() => _reopen = false;

    public static AccessSettings Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var world = canvas.World;
        var root = UiStyle.Backdrop(canvas, "AccessSettings");
        var panel = root.AddComponent<AccessSettings>();
        var card = UiStyle.Panel(root, "Card", new Vector2(980f, 1660f));
        var title = UiStyle.Caption(card, "Title", Title, UiStyle.HeadingSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(620f, 120f));
        panel.m_Close = UiStyle.RoundIconButton(card, "Close", IconKind.Close, UiStyle.SmallIconButtonSize);
        panel.m_Close.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-90f, -90f), new Vector2(UiStyle.SmallIconButtonSize));
        panel.m_Close.OnClick.AddListener(panel.Close);

        RowName(card, "Text size", -250f);
        panel.m_Smaller = Small(card, "Smaller", "A-", new Vector2(40f, -250f));
        panel.m_TextSize = UiStyle.Caption(card, "TextSizeValue", "100 %", UiStyle.BodySize);
        panel.m_TextSize.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
        panel.m_TextSize.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(190f, -250f), new Vector2(160f, 80f));
        panel.m_Larger = Small(card, "Larger", "A+", new Vector2(340f, -250f));
        // The same method serves both buttons; the sign of the step gives the direction.
        panel.m_Smaller.OnClick.AddListener(() => panel.ChangeTextSize(-AccessOptions.TextSizeStep));
        panel.m_Larger.OnClick.AddListener(() => panel.ChangeTextSize(AccessOptions.TextSizeStep));

        RowName(card, "High contrast", -390f);
        panel.m_Contrast = Small(card, "Contrast", "Off", new Vector2(300f, -390f), wide: true);
        panel.m_Contrast.OnClick.AddListener(panel.Button_Contrast);
        panel.m_ContrastLabel = panel.m_Contrast.SceneObject.GetComponentInChildren<Label>();
        RowName(card, "Reduced motion", -530f);
        panel.m_Motion = Small(card, "Motion", "Off", new Vector2(300f, -530f), wide: true);
        panel.m_Motion.OnClick.AddListener(panel.Button_Motion);
        panel.m_MotionLabel = panel.m_Motion.SceneObject.GetComponentInChildren<Label>();

        var keysHeading = UiStyle.Caption(card, "KeysHeading", "Keys (the arrow keys always move)", UiStyle.SmallSize);
        keysHeading.Color = UiStyle.TextDim;
        keysHeading.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -650f), new Vector2(900f, 70f));

        var actions = Enum.GetValues<KeyAction>();
        panel.m_KeyButtons = new Button[actions.Length];
        panel.m_KeyLabels = new Label[actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            // Rows go down 118 apart: the first is at -760 and a sixth at -1350. A seventh, at
            // -1468, would run into the reset button at -1500.
            var y = -760f - (i * 118f);
            // Copied into a variable of the loop body so that each click handler keeps its own
            // action. A handler that used i would see its final value, past the end of the array.
            var action = actions[i];
            RowName(card, action.ToString(), y);
            var button = Small(card, "Key" + action, "W", new Vector2(0f, y), wide: true);
            button.OnClick.AddListener(() => panel.StartWaiting(action));
            panel.m_KeyButtons[i] = button;
            panel.m_KeyLabels[i] = button.SceneObject.GetComponentInChildren<Label>()!;
            var pad = UiStyle.Caption(card, "Pad" + action, "pad: " + AccessOptions.PadText(action), UiStyle.SmallSize - 8f);
            pad.Color = UiStyle.TextDim;
            pad.Alignment = TextAlign.Left;
            pad.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2(130f, y), new Vector2(330f, 60f));
        }

        panel.m_ResetKeys = Small(card, "ResetKeys", "Reset keys", new Vector2(0f, -1500f), wide: true);
        // The wide button's 220 is replaced by 360 to fit the longer text; its position is kept.
        panel.m_ResetKeys.GetComponent<RectTransform>()!.SizeDelta = new Vector2(360f, 100f);
        panel.m_ResetKeys.OnClick.AddListener(panel.Button_ResetKeys);

        var modal = root.AddComponent<Modal>();
        modal.CancelButton = panel.m_Close;
        modal.FirstSelected = panel.m_Larger;
        panel.m_Modal = modal;
        // Hidden last, since the label lookups above need active children.
        root.SetActive(false);
        return panel;
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        // Guards GetChild(0), which has nothing to return on a panel without children.
        if (SceneObject.Transform.ChildCount > 0)
        {
            UiStyle.AnimateIn(SceneObject.Transform.GetChild(0).SceneObject);
        }
    }

    public void Close()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        // Ends any wait for a key before hiding, so the panel does not come back still listening
        // and with its arrow keys off.
        StopWaiting();
        SceneObject.SetActive(false);
    }

    public void ChangeTextSize(int by)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        // The sum is passed on without a range check here; Show switches off the button that would
        // go past a limit.
        AccessOptions.SetTextSize(World, AccessOptions.TextSize(World.Store) + by);
        Show();
    }

    public void Button_Contrast()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        // Stored before the reload, so the menu is built from the new value. No Show is needed, as
        // this panel is replaced.
        AccessOptions.SetHighContrast(World, !AccessOptions.HighContrast(World.Store));

        // Every panel of the menu takes its colours when it is built: build it again, back on this panel.
        _reopen = true;
        ScenemanagerEvent.LoadScene("Menu");
    }

    public void Button_Motion()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        AccessOptions.SetReduceMotion(World, !AccessOptions.ReduceMotion(World.Store));
        Show();
    }

    public void Button_ResetKeys()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        // Comes before the reset so that no row is still waiting; Show passes over a waiting row,
        // which would then keep its prompt.
        StopWaiting();
        AccessOptions.ResetKeys(World);
        Show();
    }

    /// <summary>The next key pressed goes to <paramref name="action"/>.</summary>
    public void StartWaiting(KeyAction action)
    {
        SoundEvents.PlaySingleShotSounds("Click");
        Waiting = action;
        m_KeyLabels[(int)action].Text = WaitingText;

        // While it waits, Enter and the arrows are keys to take, not the panel's.
        if (m_Modal is not null)
        {
            m_Modal.ArrowKeys = false;
        }

        // With nothing selected, Enter can be taken as the new key without also pressing a
        // selected button.
        World.Ui.SetSelected(null);
    }

    /// <summary>
    /// Show tolerates null fields and empty arrays, so it can run before the controls are assigned.
    /// </summary>
    protected override void OnEnable() => Show();

    protected override void OnStart()
    {
        if (_reopen)
        {
            // Cleared before opening, so one change of contrast reopens the panel once and later
            // visits to the menu start normally.
            _reopen = false;
            Open();
        }
    }

    protected override void OnFrame()
    {
        if (Waiting is not { } action)
        {
            return;
        }

        var input = World.Input;
        // Tested ahead of the loop, so Esc cancels and cannot be bound from this panel.
        if (input.GetKeyDownPastBlock(Key.Escape))
        {
            StopWaiting();
            return;
        }

        // One key is handled per frame: if two go down together, the earlier in the enum is tried
        // and the other ignored.
        foreach (var key in _allKeys)
        {
            if (key != Key.None && input.GetKeyDownPastBlock(key))
            {
                // When Bind returns false the panel goes on waiting, and the player can try
                // another key. On success the selection returns to the row's button, as
                // StartWaiting had cleared it.
                if (AccessOptions.Bind(World, action, key))
                {
                    StopWaiting();
                    World.Ui.SetSelected(m_KeyButtons[(int)action].SceneObject);
                }

                return;
            }
        }
    }

    private void StopWaiting()
    {
        // Must be null before Show runs, or the row would be skipped and go on showing the prompt.
        Waiting = null;
        if (m_Modal is not null)
        {
            m_Modal.ArrowKeys = true;
        }

        Show();
    }

    private void Show()
    {
        var store = World.Store;
        if (m_TextSize is not null)
        {
            m_TextSize.Text = AccessOptions.TextSize(store).ToString(CultureInfo.InvariantCulture) + " %";
        }

        if (m_Smaller is not null)
        {
            // Greyed out at the smallest size, as the other button is at the largest, so the steps
            // stop at the limits.
            m_Smaller.Interactable = AccessOptions.TextSize(store) > AccessOptions.MinTextSize;
        }

        if (m_Larger is not null)
        {
            m_Larger.Interactable = AccessOptions.TextSize(store) < AccessOptions.MaxTextSize;
        }

        ShowSwitch(m_Contrast, m_ContrastLabel, AccessOptions.HighContrast(store));
        ShowSwitch(m_Motion, m_MotionLabel, AccessOptions.ReduceMotion(store));
        for (var i = 0; i < m_KeyLabels.Length; i++)
        {
            // The waiting row keeps its prompt while the other rows show their current keys.
            if (Waiting is not { } w || (int)w != i)
            {
                m_KeyLabels[i].Text = AccessOptions.KeyName(AccessOptions.KeyOf((KeyAction)i));
            }
        }
    }

    // The labels are kept from the build: while the panel comes up its children are not active yet to be searched.
    private static void ShowSwitch(Button? button, Label? label, bool on)
    {
        if (button is null || label is null)
        {
            return;
        }

        button.GetComponent<Image>()!.Color = on ? UiStyle.Accent : UiStyle.ButtonColor;
        label.Text = on ? "On" : "Off";
        label.Color = on ? UiStyle.AccentText : UiStyle.Text;
    }

    /// <summary>
    /// Here and in Small, y is measured from the card's top edge, so lower rows are more negative.
    /// The pivot is on the left, so names line up at x = 70.
    /// </summary>
    private static void RowName(SceneObject card, string text, float y)
    {
        var label = UiStyle.Caption(card, "Name", text, UiStyle.SmallSize + 4f);
        label.Alignment = TextAlign.Left;
        label.SceneObject.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(70f, y), new Vector2(380f, 80f));
    }

    private static Button Small(SceneObject card, string name, string text, Vector2 at, bool wide = false)
    {
        var size = wide ? new Vector2(220f, 96f) : new Vector2(120f, 96f);
        var button = UiStyle.TextButton(card, name, text, size);
        button.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), at, size);
        button.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        var label = button.SceneObject.GetComponentInChildren<Label>()!;
        label.Color = UiStyle.Text;
        label.FontSize = UiStyle.SmallSize;
        return button;
    }
}

/// <summary>Next on the level-complete panel by the player's own key, beside Enter and the pad's south button.</summary>
public sealed class NextKey : Component
{
    /// <summary>
    /// Has to be assigned before the first frame; OnFrame reads it without a null check.
    /// </summary>
    public InGameUI m_Screen = null!;

    protected override void OnFrame()
    {
        // Looked up every frame, so a new binding works at once.
        var key = AccessOptions.KeyOf(KeyAction.Next);
        // Enter is left out because it already works on this panel, and one press would count
        // twice. The panel must also be the top modal, so the key does nothing while another
        // dialog covers it.
        if (key == Key.Enter || m_Screen.m_LevelCompleteUi is not { ActiveInHierarchy: true } panel || World.Ui.TopModal?.SceneObject != panel)
        {
            return;
        }

        if (World.Input.GetKeyDownPastBlock(key) && m_Screen.m_NextButton is { IsInteractable: true } next)
        {
            next.Click();
        }
    }
}
