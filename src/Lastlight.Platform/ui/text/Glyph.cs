namespace Lastlight.Platform.Ui;

/// <summary>
/// One rasterised glyph at one size, in pixels. The bitmap's top-left corner sits at
/// (pen x + <see cref="OffsetX"/>, baseline − <see cref="OffsetY"/>) with y up, i.e. OffsetY is how far the
/// bitmap's top rises above the baseline. <see cref="UvRect"/> locates the bitmap in <see cref="Texture"/> with
/// v = 0 at the atlas's top row (as atlases are stored). A glyph without a bitmap (a space) has no texture.
/// </summary>
public readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, UiTexture? Texture, Rect UvRect);
