namespace MechMorph.Engine.Graphics2D;

public enum LineCap { Butt, Round, Square }
public enum LineJoin { Miter, Round, Bevel }

/// <summary>How a line is drawn. Width in design units; round caps and joins by default (friendlier at small sizes).</summary>
public readonly record struct StrokeStyle(float Width, LineCap Cap = LineCap.Round, LineJoin Join = LineJoin.Round);
