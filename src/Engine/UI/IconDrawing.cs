namespace Engine.UI;

/// <summary>Draws an icon on a unit square centred on the origin (x right, y down, −0.5 … 0.5) with a pen scaled to its size.</summary>
public delegate void IconDrawing(in IconPen pen);
