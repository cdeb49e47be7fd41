namespace ClinicRounds.Backend;

/// <summary>Where text layout gets a face for a weight and pixel size (the loaded fonts, or fixed metrics in tests).</summary>
internal interface IFaceSource
{
    FontSet.Face Get(bool bold, float pixelSize);
}
