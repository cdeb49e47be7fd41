namespace ClinicRounds.Game;

/// <summary>Swaps the main texture of one material, reached from designer hooks.</summary>
public class SkinTextureManager : GameScript
{
    public Material? _mat;

    /// <summary><paramref name="Mat"/> is the texture's file name under content/textures; empty for none.</summary>
    public void ChangeTexture(string Mat)
    {
        if (_mat == null)
        {
            Log.Error($"{this}: no material to change");
            return;
        }
        _mat.Texture = string.IsNullOrEmpty(Mat) ? null : Mat;
    }
}
