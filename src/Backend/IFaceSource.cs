namespace ClinicRounds.Backend;

/// <summary>Where text layout gets a face for a weight and pixel size (the loaded fonts, or fixed metrics in tests).</summary>
internal interface IFaceSource
{
    FontSet.Face Get(bool bold, float pixelSize);

    /// <summary>The face's glyphs grown by an outline of <paramref name="width"/> pixels, if made yet (else it is started).</summary>
    bool TryOutline(FontSet.Face face, int width, out Raylib_cs.Font outlined)
    {
        outlined = default;
        return false;
    }
}
