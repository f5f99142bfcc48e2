namespace Dezar.Desktop.Rendering;

/// <summary>Which faces the draws that follow leave out (as a recording stores it).</summary>
internal enum CulledFaces : byte
{
    None = 0,
    Front = 1,
    Back = 2,
}
