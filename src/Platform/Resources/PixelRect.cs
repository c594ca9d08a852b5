namespace Platform.Resources;

/// <summary>A rectangle of whole pixels; X and Y are the top-left corner, Y grows downwards.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool FitsIn(int width, int height) =>
        X >= 0 && Y >= 0 && Width > 0 && Height > 0 && Right <= width && Bottom <= height;
}
