using System.Numerics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tilefall.ads;
using Tilefall.levels;
using Tilefall.platform;
using Tilefall.player;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// The in-level hint: a button (marked AD, under Skip) that, after a rewarded ad through the ad manager as Skip's
/// does, shows the next safe hop from where the player stands as a glowing arrow on the board. The solver runs on a
/// copy of the board off the main thread and its answer comes back through the world's main-thread queue. When no
/// way is left, a panel says the level can no longer be finished and offers Restart. No ad: the "no ad" popup.
/// </summary>
public sealed class HintButton : Component
{
    public const string NoWayText = "This level can no longer be finished";

    /// <summary>The arrow at its brightest.</summary>
    public static ColorF GlowColor => new(0.4f, 1f, 0.5f);

    public const string UnknownText = "No hint could be found in time";

    public static HintButton? _instance;

    public InGameUI m_Screen = null!;

    public Button? m_Button;

    /// <summary>The panel shown when the level can no longer be finished.</summary>
    public SceneObject? m_NoWay;

    public Label? m_NoWayText;

    public Button? m_Restart;

    public Button? m_Close;

    /// <summary>The arrow on the board, built the first time it is needed.</summary>
    public SceneObject? m_Arrow;

    /// <summary>The last answer shown; null before any.</summary>
    public HintAnswer? Shown { get; private set; }

    /// <summary>The search running on a worker, until its answer is posted back; tests wait on it.</summary>
    internal Task? Pending { get; private set; }

    /// <summary>True while the solver is looking.</summary>
    public bool Searching { get; private set; }

    private Material? _glow;
    private Vector3 _shownFrom;
    private float _pulse;

    internal static void ResetStatics() => _instance = null;

    /// <summary>Builds the button on the HUD and the panel on the canvas, and wires them.</summary>
    public static HintButton AddTo(SceneObject canvas, SceneObject hud, InGameUI screen)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(hud);
        var hint = canvas.AddComponent<HintButton>();
        hint.m_Screen = screen;
        var world = canvas.World;

        var button = UiStyle.RoundIconButton(hud, "Hint", IconKind.Play, UiStyle.IconButtonSize);
        // Third in the left column, under Restart and Skip: the bottom row's middle is over the board in a landscape
        // window, and the corners are the wheel's and the shop's.
        const float half = UiStyle.IconButtonSize / 2f;
        button.SceneObject.Rect().Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(UiStyle.SafeMargin + half, -(UiStyle.SafeMargin + half + (2f * (UiStyle.IconButtonSize + 30f)))), new Vector2(UiStyle.IconButtonSize));
        button.Transform.GetChild(0).SceneObject.SetActive(false);
        var mark = UiStyle.Caption(button.SceneObject, "Glyph", "?", 96f);
        mark.FontPath = UiStyle.FontPath(world, UiStyle.BoldFont);
        // White like the other round buttons' marks: the accent on the dim badge is too faint over a light theme.
        mark.Color = UiStyle.Text;
        mark.SceneObject.Rect().Stretch();
        AdTag(button.SceneObject);
        button.OnClick.AddListener(hint.Button_Hint);
        hint.m_Button = button;

        var root = UiStyle.Backdrop(canvas, "HintNoWay");
        var card = UiStyle.Panel(root, "Card", new Vector2(960f, 640f));
        var title = UiStyle.Caption(card, "Title", "Stuck", UiStyle.HeadingSize);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(700f, 120f));
        var text = UiStyle.Caption(card, "Text", NoWayText, UiStyle.SmallSize);
        text.Color = UiStyle.TextDim;
        text.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(880f, 80f));
        hint.m_NoWayText = text;
        hint.m_Restart = UiStyle.TextButton(card, "HintRestart", "Restart", new Vector2(560f, 160f));
        hint.m_Restart.SceneObject.Rect().AnchoredPosition = new Vector2(0f, -150f);
        hint.m_Restart.OnClick.AddListener(hint.Button_Restart);
        hint.m_Close = UiStyle.RoundIconButton(card, "HintClose", IconKind.Close, UiStyle.SmallIconButtonSize);
        hint.m_Close.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-80f, -80f), new Vector2(UiStyle.SmallIconButtonSize));
        hint.m_Close.OnClick.AddListener(hint.CloseNoWay);
        var modal = root.AddComponent<Modal>();
        modal.CancelButton = hint.m_Close;
        modal.DefaultButton = hint.m_Restart;
        modal.FirstSelected = hint.m_Restart;
        root.SetActive(false);
        hint.m_NoWay = root;
        return hint;
    }

    public void Button_Hint()
    {
        // Won and counted, or a search already running: nothing to hint.
        if (m_Screen.m_CompletionLock is { LevelWon: true } || Searching)
        {
            return;
        }

        SoundEvents.PlaySingleShotSounds("Click");
        NewAdsManager.Instance?.ShowRewardAd(new HintReward());
    }

    /// <summary>The rewarded ad's outcome: "true" exactly earns the hint, anything else shows the "no ad" popup.</summary>
    public void ShowRewardAdSuccess(string successful)
    {
        if (!string.Equals(successful, "true", StringComparison.Ordinal))
        {
            m_Screen.ShowNoAds();
            return;
        }

        StartRoutine(FindHop());
    }

    public void Button_Restart()
    {
        m_NoWay?.SetActive(false);
        m_Screen.Button_Restart();
    }

    public void CloseNoWay()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        m_NoWay?.SetActive(false);
    }

    protected override void OnCreate() => _instance = this;

    protected override void OnFrame()
    {
        if (m_Arrow is not { ActiveSelf: true } arrow)
        {
            return;
        }

        // The arrow goes once the player moves on; until then it glows.
        var player = GameManager._gameManager?.Players;
        if (player is null || player.SceneObject.IsDestroyed || Vector3.DistanceSquared(player.Position, _shownFrom) > 1e-4f)
        {
            arrow.SetActive(false);
            return;
        }

        // It glows by brightening and dimming; with reduced motion it holds its brightest.
        _pulse += Time.DeltaTime;
        var glow = UiStyle.ReducedMotion ? 1f : 0.5f + (0.5f * MathF.Sin(_pulse * 6f));
        _glow!.Color = new ColorF(0.1f + (0.3f * glow), 0.75f + (0.25f * glow), 0.25f + (0.25f * glow));
    }

    // Waits for a step to end, copies the board, and hands it to the solver on a worker thread.
    private IEnumerator<Wait> FindHop()
    {
        Searching = true;
        var mover = GameManager._gameManager?.Players?.SceneObject.GetComponent<PlayerMover>();
        while (mover is { IsDestroyed: false, isMoving: true })
        {
            yield return Wait.NextFrame;
        }

        var rows = m_Screen.m_Board?.mapData;
        var player = GameManager._gameManager?.Players;
        if (rows is null || rows.Length == 0 || player is null || player.SceneObject.IsDestroyed)
        {
            Searching = false;
            yield break;
        }

        var (standing, row, column) = Snapshot(rows, player.Position);
        var from = player.Position;
        var load = World.Scenes.LoadCount;
        var world = World;
        Pending = Workers.Run(() =>
        {
            HintAnswer answer;
            try
            {
                answer = HintSolver.NextHop(rows, standing, row, column);
            }
            catch (Exception ex)
            {
                world.MainThread.Post(() => world.Log.Error("Hint: the search failed", ex));
                answer = new HintAnswer(HintKind.Unknown);
            }

            world.MainThread.Post(() => Answer(load, from, answer));
        });
    }

    // Back on the main thread; an answer for a level that has gone since is dropped.
    private void Answer(int load, Vector3 from, HintAnswer answer)
    {
        if (IsDestroyed || World.Scenes.LoadCount != load)
        {
            return;
        }

        Searching = false;
        Shown = answer;
        World.Log.Info("Hint: " + answer.Kind + (answer.Kind == HintKind.Hop ? " " + answer.Move : string.Empty));
        switch (answer.Kind)
        {
            case HintKind.Hop:
                ShowArrow(from, answer.Move);
                break;
            case HintKind.NoWayLeft:
            case HintKind.Unknown:
                if (m_NoWayText is not null)
                {
                    m_NoWayText.Text = answer.Kind == HintKind.NoWayLeft ? NoWayText : UnknownText;
                }

                m_NoWay?.SetActive(true);
                if (m_NoWay is { Transform.ChildCount: > 0 })
                {
                    UiStyle.AnimateIn(m_NoWay.Transform.GetChild(0).SceneObject);
                }

                break;
        }
    }

    // The tiles still standing: a tile's falling part with its box on. The player's cell comes from where it stands.
    private (bool[,] Standing, int Row, int Column) Snapshot(string[] rows, Vector3 at)
    {
        var columns = 0;
        foreach (var r in rows)
        {
            columns = Math.Max(columns, r?.Length ?? 0);
        }

        var cx = LevelFile.CentreOffset(rows[0].Length);
        var cz = LevelFile.CentreOffset(rows.Length);
        var standing = new bool[rows.Length, columns];
        foreach (var tile in World.FindObjectsOfType<WalkingTiles>())
        {
            var box = tile.GetComponent<Engine.Physics.BoxCollider>();
            if (box is null || !box.Enabled)
            {
                continue;
            }

            var p = tile.Transform.Position;
            var j = (int)MathF.Round(p.X + cx);
            var i = (int)MathF.Round(p.Z + cz);
            if (i >= 0 && i < rows.Length && j >= 0 && j < columns)
            {
                standing[i, j] = true;
            }
        }

        return (standing, (int)MathF.Round(at.Z + cz), (int)MathF.Round(at.X + cx));
    }

    // A flat arrow floating over the gap between the player's tile and the next one, pointing the way.
    private void ShowArrow(Vector3 from, LevelMove move)
    {
        if (m_Arrow is null || m_Arrow.IsDestroyed)
        {
            // A flat chevron-headed arrow of three bars, in a strong green that no theme's tiles or gems use.
            _glow = new Material("Hint Glow", GlowColor);
            m_Arrow = World.CreateObject("HintArrow");
            Bar(m_Arrow, "Shaft", new Vector3(0f, 0f, -0.12f), 0f, new Vector3(0.16f, 0.08f, 0.56f));
            Bar(m_Arrow, "HeadLeft", new Vector3(-0.1f, 0f, 0.2f), 45f, new Vector3(0.16f, 0.08f, 0.4f));
            Bar(m_Arrow, "HeadRight", new Vector3(0.1f, 0f, 0.2f), -45f, new Vector3(0.16f, 0.08f, 0.4f));
        }

        var (dr, dc) = LevelSolver.Delta(move);
        var direction = new Vector3(dc, 0f, dr);
        var yaw = move switch
        {
            LevelMove.Up => 0f,
            LevelMove.Right => 90f,
            LevelMove.Down => 180f,
            _ => -90f,
        };
        m_Arrow.Transform.Position = new Vector3(from.X, 0.3f, from.Z) + (direction * 0.6f);
        m_Arrow.Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f);
        m_Arrow.SetActive(true);
        _shownFrom = from;
        _pulse = 0f;
    }

    private void Bar(SceneObject arrow, string name, Vector3 at, float yaw, Vector3 scale)
    {
        var bar = World.CreateObject(name, arrow.Transform);
        bar.Transform.LocalPosition = at;
        bar.Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f);
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = _glow;
        renderer.Scale = scale;
    }

    private static void AdTag(SceneObject button)
    {
        var badge = button.CreateUiObject("AdBadge");
        badge.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-14f, 16f), new Vector2(84f, 50f));
        var image = badge.AddComponent<Image>();
        image.Color = UiStyle.Accent;
        image.CornerRadius = 25f;
        image.RaycastTarget = false;
        var text = UiStyle.Caption(badge, "Text", "AD", UiStyle.MinTextSize);
        text.FontPath = UiStyle.FontPath(button.World, UiStyle.BoldFont);
        text.Color = UiStyle.AccentText;
        text.ShadowColor = ColorF.Clear;
        text.SceneObject.Rect().Stretch();
    }

    /// <summary>The hint's rewarded-ad callback, as the ad SDK calls it (handed to the main thread by the bridge).</summary>
    public sealed class HintReward : AndroidJavaProxy
    {
        public HintReward()
            : base("com.qx.plumeadsdk.adlibrary.RewardAdCallBack")
        {
        }

        public void rewardAdShowComplete(string successful) => _instance?.ShowRewardAdSuccess(successful);

        public void rewardAdShowError(string error)
        {
            _ = error;
            _instance?.m_Screen.ShowNoAds();
        }
    }
}
