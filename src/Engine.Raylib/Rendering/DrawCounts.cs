namespace Engine.Raylib;

/// <summary>
/// What the last drawn frame sent to the GPU: user-interface and line quads (a triangle of a fan counts as one), glyphs,
/// particle sprites and mesh triangles, and the instanced mesh draws; so a benchmark can draw the same amount elsewhere.
/// </summary>
public struct DrawCounts
{
    public int Quads;
    public int Glyphs;
    public int Particles;
    public int MeshTriangles;
    public int MeshDraws;

    public override readonly string ToString() =>
        $"{Quads} quads, {Glyphs} glyphs, {Particles} particles, {MeshTriangles} mesh triangles in {MeshDraws} draws";
}
