using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweens;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// What the player sees between the last gem and the level-complete panel (2.5 s): the lessons go at once,
/// confetti bursts from the board's middle twice, a ribbon with three stars pops in and stays, and for the last
/// 0.6 s the backdrop of the panel fades in, so the panel arrives over a screen that is already dim. It lies
/// under the HUD, so the caption and the buttons stay readable over it; when the panel shows it steps aside.
/// </summary>
/// <remarks>
/// Everything is built with the scene and only moved and recoloured here: a frame of the celebration allocates
/// nothing. Where each piece flies is worked out from its index, so a win looks the same every time.
/// </remarks>
public sealed class WinCelebration : Component
{
    /// <summary>From the last gem to the panel, as the player's rules time it.</summary>
    public const float Seconds = 2.5f;

    /// <summary>When the backdrop starts to fade in under the coming panel.</summary>
    public const float DimFrom = 1.9f;

    /// <summary>When the second burst of confetti goes off.</summary>
    public const float SecondBurst = 1.05f;

    public CompletionLock? m_Lock;

    /// <summary>The layer drawn under the HUD: dim, confetti, ribbon and stars.</summary>
    public SceneObject? m_Root;

    public InGameUI? m_Screen;

    /// <summary>Lessons and tips that go the moment the level is won.</summary>
    public SceneObject[] m_HideOnWin = [];

    /// <summary>The camera over the board, to find the board's middle on the screen.</summary>
    public Camera? m_Camera;

    public Canvas? m_Canvas;

    /// <summary>The layer the confetti flies in; its origin is the bottom left of the screen.</summary>
    public RectTransform? m_Field;

    public Image? m_Dim;

    public RectTransform? m_Ribbon;

    public Graphic[] m_RibbonGraphics = [];

    public RectTransform[] m_Stars = [];

    public RectTransform[] m_Pieces = [];

    public Image[] m_PieceImages = [];

    private ColorF[] _pieceColors = [];
    private ColorF[] _ribbonColors = [];
    private Vector2 _centre;
    private Vector2 _ribbonAt;
    private float _elapsed;
    private bool _running;
    private bool _over;

    /// <summary>True from the last gem until the panel shows.</summary>
    public bool Running => _running;

    /// <summary>Seconds since the last gem while it runs.</summary>
    public float Elapsed => _elapsed;

    protected override void OnStart()
    {
        _pieceColors = new ColorF[m_PieceImages.Length];
        for (var i = 0; i < m_PieceImages.Length; i++)
        {
            _pieceColors[i] = m_PieceImages[i].Color;
        }

        _ribbonColors = new ColorF[m_RibbonGraphics.Length];
        for (var i = 0; i < m_RibbonGraphics.Length; i++)
        {
            _ribbonColors[i] = m_RibbonGraphics[i].Color;
        }

        m_Root?.SetActive(false);
    }

    /// <summary>Starts the celebration; it starts by itself at the last gem.</summary>
    public void Begin()
    {
        if (_running || _over)
        {
            return;
        }

        _running = true;
        _elapsed = 0f;
        foreach (var obj in m_HideOnWin)
        {
            obj.SetActive(false);
        }

        _centre = BoardCentre();

        // Above the board's middle, across the screen's middle, and clear of the caption's row.
        var size = m_Canvas?.Size ?? new Vector2(1080f, 1920f);
        _ribbonAt = new Vector2(size.X * 0.5f, MathF.Min(_centre.Y + 360f, size.Y - 520f));
        m_Root?.SetActive(true);
        Apply();
    }

    protected override void OnFrame()
    {
        if (!_running)
        {
            if (!_over && m_Lock is { LevelWon: true })
            {
                Begin();
            }

            return;
        }

        // The panel is up: its own backdrop, of the same colour, takes over from ours.
        if (m_Screen?.m_LevelCompleteUi is { ActiveSelf: true })
        {
            _running = false;
            _over = true;
            m_Root?.SetActive(false);
            return;
        }

        _elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = _elapsed;
        if (m_Dim is not null)
        {
            // Full a few frames before the panel, whose own backdrop is the same colour.
            var dim = Math.Clamp((t - DimFrom) / (Seconds - 0.08f - DimFrom), 0f, 1f);
            m_Dim.Color = UiStyle.BackdropColor.WithAlpha(UiStyle.BackdropColor.A * dim);
        }

        // The ribbon pops in over a quarter second and stays; it goes as the panel comes.
        var fadeOut = 1f - Math.Clamp((t - (Seconds - 0.15f)) / 0.15f, 0f, 1f);
        if (m_Ribbon is not null)
        {
            var s = Pop(t - 0.1f, 0.3f);
            m_Ribbon.Transform.LocalScale = new Vector3(s, s, 1f);
            m_Ribbon.AnchoredPosition = _ribbonAt;
        }

        for (var i = 0; i < m_RibbonGraphics.Length; i++)
        {
            m_RibbonGraphics[i].Color = _ribbonColors[i].WithAlpha(_ribbonColors[i].A * fadeOut);
        }

        for (var i = 0; i < m_Stars.Length; i++)
        {
            var s = Pop(t - 0.35f - (0.18f * i), 0.3f);
            m_Stars[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }

        for (var i = 0; i < m_Pieces.Length; i++)
        {
            // Half the pieces go off at once, the rest in the second burst.
            var start = (i & 1) == 0 ? 0f : SecondBurst;
            var age = t - start;
            var life = 1.35f + (0.25f * Hash(i, 5));
            var image = m_PieceImages[i];
            if (age < 0f || age > life || UiStyle.ReducedMotion)
            {
                image.Color = ColorF.Clear;
                continue;
            }

            var angle = (Hash(i, 1) * MathF.Tau) + (i * 0.37f);
            var speed = 900f + (900f * Hash(i, 2));
            var velocity = new Vector2(MathF.Cos(angle) * speed, (MathF.Sin(angle) * speed * 0.8f) + 500f);
            var drag = (1f - MathF.Exp(-2.2f * age)) / 2.2f;
            var fall = 700f * age * age;
            m_Pieces[i].AnchoredPosition = _centre + new Vector2(velocity.X * drag, (velocity.Y * drag) - fall);
            var flutter = MathF.Cos((age * (7f + (6f * Hash(i, 3)))) + (i * 1.3f));
            m_Pieces[i].Transform.LocalScale = new Vector3(0.25f + (0.75f * MathF.Abs(flutter)), 1f, 1f);
            var alpha = Math.Clamp((life - age) / 0.35f, 0f, 1f);
            image.Color = _pieceColors[i].WithAlpha(alpha);
        }
    }

    // Grows from nothing past full size and settles: the tween library's back-out, by hand so no tween is made.
    private static float Pop(float t, float duration)
    {
        // With reduced motion the ribbon and the stars are simply there.
        if (UiStyle.ReducedMotion)
        {
            return 1f;
        }

        if (t <= 0f)
        {
            return 0f;
        }

        return EaseFunctions.Evaluate(Ease.OutBack, Math.Clamp(t / duration, 0f, 1f));
    }

    // A number in 0 … 1 fixed by the piece and the question asked about it.
    private static float Hash(int i, int salt)
    {
        var h = (uint)((i * 73856093) ^ (salt * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    // The board lies around the world origin; where that lands is where the confetti starts.
    private Vector2 BoardCentre()
    {
        var size = m_Canvas?.Size ?? new Vector2(1080f, 1920f);
        if (m_Camera is null || size.Y <= 0f)
        {
            return size * 0.5f;
        }

        var view = m_Camera.WorldToViewportPoint(Vector3.Zero, size.X / size.Y);
        if (view.Z <= 0f || float.IsNaN(view.X) || float.IsNaN(view.Y))
        {
            return size * 0.5f;
        }

        var x = Math.Clamp(view.X, 0.2f, 0.8f) * size.X;
        var y = Math.Clamp(view.Y, 0.3f, 0.7f) * size.Y;
        return new Vector2(x, y);
    }
}
