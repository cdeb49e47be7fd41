namespace ClinicRounds.Engine;

/// <summary>A drawable's index in its <see cref="RenderList{T}"/>, so leaving the list costs no search.</summary>
internal interface IRenderSlot
{
    int RenderSlot { get; set; }
}
