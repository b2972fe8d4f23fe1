using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.screens;

namespace Tilefall.scenes;

/// <summary>
/// Keeps the whole board in view. Boards run from one column to eight and from two rows to ten, and the window
/// may be portrait, landscape or anything between, so no one camera distance suits them all: once the board
/// is built this slides the camera (keeping the angle the scene gave it) to the nearest place from which every
/// tile, with the gems and a hopping player above it, lies inside the part of the window the in-level screen
/// leaves free (<see cref="BoardFrame"/>), centred in it, and sets the fog to begin just past the board. The
/// window's size and the screen's layout are read every frame, and the fit is worked out again whenever either
/// changes.
/// </summary>
/// <remarks>
/// The fit is exact rather than searched: in the camera's frame each corner of the board's box gives a linear
/// bound on the distance for a given sideways and upward shift, so the least distance is the largest of the
/// bounds that pairs of corners set, and the shifts are then the middle of what that distance allows.
/// </remarks>
public sealed class CameraFit : Component
{
    private const float DegToRad = MathF.PI / 180f;
    private const float TileHalf = 0.5f;

    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector3[] _local = new Vector3[8];
    private readonly RectF[] _keep = new RectF[BoardFrame.MaxKeepClear];
    private Camera? _camera;
    private RectTransform? _banner;
    private bool _measured;
    private int _keepCount = -1;
    private int _bannerLooks;

    // Frames between looks for a banner that has not come (the search walks the scene).
    private const int BannerLookEvery = 15;
    private float _fittedAspect = float.NaN;
    private float _fittedFieldOfView = float.NaN;

    /// <summary>The board whose tiles are to be in view.</summary>
    public LevelCreator? m_Board;

    /// <summary>The in-level screen whose buttons and caption the board keeps clear of; none keeps the banner's strip clear only.</summary>
    public InGameUI? m_Screen;

    /// <summary>Lowest point of the board's look: the underside of the tiles' plinths.</summary>
    public float BoardBottom = -0.42f;

    /// <summary>Highest point that must stay in view: a gem's tip, or the player at the top of a hop.</summary>
    public float BoardTop = 1.15f;

    /// <summary>Distance past the board's farthest corner where the fog begins.</summary>
    public float FogBeyondBoard = 2f;

    /// <summary>Depth over which the fog thickens to its full colour; a falling tile fades out within it.</summary>
    public float FogDepth = 9f;

    /// <summary>True once the board has been measured and the camera placed.</summary>
    public bool Fitted => _measured && !float.IsNaN(_fittedAspect);

    /// <summary>Smallest corner of the box that is kept in view.</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>Largest corner of the box that is kept in view.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Distance from the camera to the board's centre along its view after the last fit.</summary>
    public float Distance { get; private set; }

    /// <summary>The window's free area (pixels, origin at the bottom left) the last fit placed the board in.</summary>
    public RectF FreeArea { get; private set; }

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (_camera is null || (!_measured && !Measure()))
        {
            return;
        }

        var screen = World.Screen;
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        // The banner comes a moment after the level starts; until then its usual strip is kept clear.
        if (_banner is null or { IsDestroyed: true } && (++_bannerLooks % BannerLookEvery) == 1)
        {
            _banner = BoardFrame.FindBanner(World);
        }

        Span<RectF> keep = stackalloc RectF[BoardFrame.MaxKeepClear];
        var n = BoardFrame.KeepClear(m_Screen, _banner, screen.Width, screen.Height, keep);
        var changed = n != _keepCount;
        for (var i = 0; i < n && !changed; i++)
        {
            changed = keep[i] != _keep[i];
        }

        var aspect = screen.Width / (float)screen.Height;
        if (changed || aspect != _fittedAspect || _camera.FieldOfView != _fittedFieldOfView)
        {
            keep[..n].CopyTo(_keep);
            _keepCount = n;
            Fit(screen.Width, screen.Height, BoardFrame.FreeArea(screen.Width, screen.Height, keep[..n]));
        }
    }

    /// <summary>Places the camera so the board lies in <paramref name="free"/> of a window of the given size.</summary>
    public void Fit(int width, int height, RectF free)
    {
        if (_camera is null || !_measured || width <= 0 || height <= 0 || free.Width <= 0f || free.Height <= 0f)
        {
            return;
        }

        var aspect = width / (float)height;
        FreeArea = free;

        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = new Vector3((BoundsMin.X + BoundsMax.X) / 2f, 0f, (BoundsMin.Z + BoundsMax.Z) / 2f);
        for (var i = 0; i < _corners.Length; i++)
        {
            var a = _corners[i] - centre;
            _local[i] = new Vector3(Vector3.Dot(a, right), Vector3.Dot(a, up), Vector3.Dot(a, forward));
        }

        var ty = MathF.Tan(_camera.FieldOfView * DegToRad / 2f);
        var tx = ty * aspect;
        // The free area's edges as shares of the half-frame from the window's middle: left and bottom count
        // outwards, so a centred area of the whole window would be 1 on every side.
        var kLeft = 1f - (2f * free.X / width);
        var kRight = (2f * free.Right / width) - 1f;
        var kBottom = 1f - (2f * free.Y / height);
        var kTop = (2f * free.Bottom / height) - 1f;

        // Every corner in front of the near plane, then every pair of corners within the frame across and up.
        var distance = 0f;
        for (var p = 0; p < _local.Length; p++)
        {
            var lp = _local[p];
            distance = MathF.Max(distance, (_camera.NearClip * 2f) - lp.Z);
            for (var q = 0; q < _local.Length; q++)
            {
                var lq = _local[q];
                distance = MathF.Max(distance, (((lp.X - lq.X) / tx) - (kRight * lp.Z) - (kLeft * lq.Z)) / (kRight + kLeft));
                distance = MathF.Max(distance, (((lp.Y - lq.Y) / ty) - (kTop * lp.Z) - (kBottom * lq.Z)) / (kTop + kBottom));
            }
        }

        float loX = float.MinValue, hiX = float.MaxValue, loY = float.MinValue, hiY = float.MaxValue;
        for (var p = 0; p < _local.Length; p++)
        {
            var l = _local[p];
            var depth = l.Z + distance;
            loX = MathF.Max(loX, l.X - (kRight * tx * depth));
            hiX = MathF.Min(hiX, l.X + (kLeft * tx * depth));
            loY = MathF.Max(loY, l.Y - (kTop * ty * depth));
            hiY = MathF.Min(hiY, l.Y + (kBottom * ty * depth));
        }

        var eye = centre + (right * ((loX + hiX) / 2f)) + (up * ((loY + hiY) / 2f)) - (forward * distance);
        Transform.Position = eye;
        Distance = distance;

        var farthest = 0f;
        for (var i = 0; i < _corners.Length; i++)
        {
            farthest = MathF.Max(farthest, Vector3.Distance(_corners[i], eye));
        }

        var render = World.Render;
        render.FogStart = farthest + FogBeyondBoard;
        render.FogEnd = render.FogStart + FogDepth;
        _fittedAspect = aspect;
        _fittedFieldOfView = _camera.FieldOfView;
    }

    // The box around every tile cell of the level, from the rows the board builder read.
    private bool Measure()
    {
        var rows = m_Board?.mapData;
        if (rows is null || rows.Length == 0 || rows[0] is null)
        {
            return false;
        }

        var cx = LevelFile.CentreOffset(rows[0].Length);
        var cz = LevelFile.CentreOffset(rows.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i] ?? string.Empty;
            for (var j = 0; j < row.Length; j++)
            {
                if (row[j] is '0' or '1')
                {
                    var cell = new Vector3(j - cx, 0f, i - cz);
                    min = Vector3.Min(min, cell);
                    max = Vector3.Max(max, cell);
                }
            }
        }

        if (min.X > max.X)
        {
            return false;
        }

        BoundsMin = new Vector3(min.X - TileHalf, BoardBottom, min.Z - TileHalf);
        BoundsMax = new Vector3(max.X + TileHalf, BoardTop, max.Z + TileHalf);
        for (var i = 0; i < _corners.Length; i++)
        {
            _corners[i] = new Vector3(
                (i & 1) == 0 ? BoundsMin.X : BoundsMax.X,
                (i & 2) == 0 ? BoundsMin.Y : BoundsMax.Y,
                (i & 4) == 0 ? BoundsMin.Z : BoundsMax.Z);
        }

        _measured = true;
        return true;
    }
}
