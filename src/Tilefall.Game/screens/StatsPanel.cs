/*
 * Shows the player's figures in a card over the menu. Build lays the card out once and leaves it
 * hidden; Open activates it, which runs OnEnable, and that writes fresh texts from the store into
 * the labels. Rows are matched by position alone, so RowNames, the array from Values and m_Values
 * must keep the same order and length. Close only hides the root, so the same labels serve the
 * next opening.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Tilefall.economy;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The statistics panel of the main menu: what the player has done so far, read from the store each time the panel
/// comes up. Esc, Backspace or the pad's east button close it.
/// </summary>
public sealed class StatsPanel : Component
{
    public const string Title = "Statistics";

    /// <summary>The rows, top down, as they are labelled.</summary>
    public static IReadOnlyList<string> RowNames { get; } =
        ["Levels finished", "Gems collected", "Wheel spins", "Characters owned", "Time played", "Moves made"];

    /// <summary>
    /// The right-hand labels, top down; empty until Build has made the rows.
    /// </summary>
    public Label[] m_Values = [];

    public Button? m_Close;

    /// <summary>The texts the rows show now, in the order of <see cref="RowNames"/>.</summary>
    public static string[] Values(PreferencesStore s)
    {
        // A new array is made on each call, so later changes in the store don't reach it. A
        // negative gem count is shown as 0.
        ArgumentNullException.ThrowIfNull(s);
        return
        [
            Number(PlayStatistics.LevelsFinished(s)),
            Number(Math.Max(0, s.GetInt(LevelFile.GemsKey))),
            Number(PlayStatistics.Spins(s)),
            Number(CharactersOwned(s)),
            PlayStatistics.TimeText(PlayStatistics.SecondsPlayed(s)),
            Number(PlayStatistics.Moves(s)),
        ];
    }

    /// <summary>Characters owned: the first is every player's from the start, the others once bought.</summary>
    public static int CharactersOwned(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Starts at 1 because no key is read for the first character. With the keys of characters
        // 2 and 4 set to "true", the result is 3.
        var owned = 1;
        for (var n = 2; n <= ShopScreen.CharacterCount; n++)
        {
            // The key is the character's number followed by the suffix. Only the exact text "true"
            // counts; a missing key gives the empty default and counts as not owned.
            if (store.GetString(n.ToString(CultureInfo.InvariantCulture) + ShopGrid.OwnedKeySuffix, string.Empty) == "true")
            {
                owned++;
            }
        }

        return owned;
    }

    public static StatsPanel Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var world = canvas.World;
        var root = UiStyle.Backdrop(canvas, "Statistics");
        var panel = root.AddComponent<StatsPanel>();
        var card = UiStyle.Panel(root, "Card", new Vector2(920f, 1180f));
        var title = UiStyle.Caption(card, "Title", Title, UiStyle.HeadingSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -95f), new Vector2(700f, 120f));
        panel.m_Close = UiStyle.RoundIconButton(card, "Close", IconKind.Close, UiStyle.SmallIconButtonSize);
        panel.m_Close.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-90f, -90f), new Vector2(UiStyle.SmallIconButtonSize));
        // Keyboard and pad take this route too, since the button is also the modal's cancel
        // button.
        panel.m_Close.OnClick.AddListener(panel.Close);

        var values = new Label[RowNames.Count];
        for (var i = 0; i < RowNames.Count; i++)
        {
            // Row centres, measured down from the card's top: the first is at -250 and the sixth
            // at -1000. Rows are 124 high and 150 apart, leaving 26 between them; another row
            // would need a taller card than 1180.
            var y = -250f - (i * 150f);
            var row = card.CreateUiObject("Row" + i.ToString(CultureInfo.InvariantCulture));
            row.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(800f, 124f));
            var back = row.AddComponent<Image>();
            back.Color = UiStyle.ButtonColor.WithAlpha(0.6f);
            back.CornerRadius = 30f;
            back.RaycastTarget = false;
            var name = UiStyle.Caption(row, "Name", RowNames[i], UiStyle.SmallSize + 4f);
            name.Alignment = TextAlign.Left;
            name.Color = UiStyle.TextDim;
            // Name and value are pinned to opposite ends of the row, 40 units in. Their widths of
            // 480 and 300 exceed the 720 left between the insets, so the two boxes overlap by 60
            // in the middle.
            name.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(480f, 80f));
            var value = UiStyle.Caption(row, "Value", "0", UiStyle.BodySize);
            value.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
            value.Alignment = TextAlign.Right;
            value.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(300f, 80f));
            values[i] = value;
        }

        panel.m_Values = values;
        var modal = root.AddComponent<Modal>();
        modal.CancelButton = panel.m_Close;
        modal.FirstSelected = panel.m_Close;
        // Hidden last, once the labels are in m_Values, so that the first Open finds them ready to
        // fill.
        root.SetActive(false);
        return panel;
    }

    public void Open()
    {
        // Activation comes before the animation, so the figures are already up to date when the
        // card grows in.
        SceneObject.SetActive(true);
        if (SceneObject.Transform.ChildCount > 0)
        {
            // The root's first child grows in, not the root itself. The count check keeps GetChild
            // from being called on a root without children.
            UiStyle.AnimateIn(SceneObject.Transform.GetChild(0).SceneObject);
        }
    }

    public void Close()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        var texts = Values(World.Store);
        // Stops at the shorter of the two arrays, so nothing is written while m_Values is still
        // empty.
        for (var i = 0; i < m_Values.Length && i < texts.Length; i++)
        {
            m_Values[i].Text = texts[i];
        }
    }

    /// <summary>
    /// Groups thousands the same way whatever the system's language: 12345 becomes "12,345".
    /// </summary>
    private static string Number(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
