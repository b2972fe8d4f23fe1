using Engine.Rendering;

namespace Engine.UI;

/// <summary>A coloured rectangle, optionally with rounded corners and an outline, or a picture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private string? _picture;
    private string? _picturePath;
    private bool _pictureResolved;

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public ColorF OutlineColor { get; set; } = ColorF.Black;

    /// <summary>
    /// Resource path of a picture ("UI/3"); null draws the plain colour. The file is looked up once, the
    /// first time it is drawn; a missing picture is logged and the plain colour is drawn instead.
    /// </summary>
    public string? Picture
    {
        get => _picture;
        set
        {
            if (!string.Equals(_picture, value, StringComparison.Ordinal))
            {
                _picture = value;
                _picturePath = null;
                _pictureResolved = false;
            }
        }
    }

    /// <summary>The file the picture was found in, once it has been looked up.</summary>
    public string? PictureFile => _picturePath;

    protected internal override void Paint(IUiPainter painter, RectF rect, float pixelsPerUnit)
    {
        var color = DrawColor;
        if (_picture is not null && !_pictureResolved)
        {
            _pictureResolved = true;
            _picturePath = World.Resources.LoadPicturePath(_picture);
        }

        if (_picturePath is not null)
        {
            painter.DrawPicture(_picturePath, rect, color);
        }
        else if (color.A > 0f)
        {
            painter.FillRect(rect, color, CornerRadius * pixelsPerUnit);
        }

        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            painter.StrokeRect(rect, OutlineColor * Tint, OutlineWidth * pixelsPerUnit, CornerRadius * pixelsPerUnit);
        }
    }
}
