using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.screens;

namespace Tilefall.scenes;

/// <summary>
/// The card that tells the player the level can no longer be won: "No way forward", a line saying why, and
/// Restart (pulsing) beside Skip. It sits in the HUD over the board, low (above the bottom buttons) or high (below
/// the top buttons), whichever leaves the stuck character in view.
/// </summary>
public static class DeadEndCard
{
    public const string Title = "No way forward";

    public const string Reason = "No tile left to step on, and gems remain";

    public static readonly Vector2 Size = new(900f, 400f);

    public static DeadEndNotice Build(InGameUI screen, DeadEnd watch)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var hud = screen.m_HUDUI ?? throw new ArgumentException("the screen has no HUD", nameof(screen));
        // The watch of the card sits beside it, not on it: the card is switched off until it is needed.
        var holder = hud.CreateUiObject("DeadEndNotice");
        holder.Rect().Stretch();
        var card = UiStyle.Panel(holder, "DeadEnd", Size);
        card.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, InGameScreen.BottomRow + 40f), Size);

        var title = UiStyle.Caption(card, "Title", Title, UiStyle.HeadingSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -85f), new Vector2(860f, 110f));
        var reason = UiStyle.Caption(card, "Reason", Reason, UiStyle.SmallSize);
        reason.Color = UiStyle.TextDim;
        reason.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(860f, 60f));

        var restart = UiStyle.TextButton(card, "DeadEndRestart", "Restart", new Vector2(420f, 140f));
        restart.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-110f, 45f), new Vector2(420f, 140f));
        restart.SceneObject.AddComponent<Pulse>().Amount = DeadEndNotice.PulseAmount / 2f;

        var skip = UiStyle.TextButton(card, "DeadEndSkip", "Skip", new Vector2(300f, 140f));
        skip.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(270f, 45f), new Vector2(300f, 140f));
        skip.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        var skipText = skip.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
        skipText.Color = UiStyle.Text;

        var notice = holder.AddComponent<DeadEndNotice>();
        notice.m_Watch = watch;
        notice.m_Screen = screen;
        notice.m_Card = card;
        notice.m_Restart = restart;
        notice.m_Skip = skip;
        notice.m_LowEdge = InGameScreen.BottomRow + 40f;
        notice.m_HighEdge = InGameScreen.TopRow + 30f + UiStyle.IconButtonSize + 40f;
        return notice;
    }
}
