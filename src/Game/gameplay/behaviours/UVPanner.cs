/*
 * Gives the object its own copy of the mesh in Start, then shifts that copy's texture coordinates
 * every frame.
 */
using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Scrolls a mesh's texture coordinates; the mesh is copied first so the shared one stays untouched.</summary>
public class UVPanner : Behaviour
{
    public float AnimationSpeed;
    public Vector2 UVPanDirection;
    public Vector2 UVScale = Vector2.One;
    public MeshFilter? MeshFilter;
    private Mesh? m_Mesh;
    private Vector2[] m_UVs = [];

    protected override void Start()
    {
        if (MeshFilter?.Mesh is not { } shared) return;
        m_Mesh = new Mesh(shared.Name, [.. shared.Vertices], [.. shared.Normals], [.. shared.Uvs], [.. shared.Indices]);
        MeshFilter.Mesh = m_Mesh;
        m_UVs = m_Mesh.Uvs;
        // The scale is applied once, here, so later changes to UVScale have no effect.
        for (var i = 0; i < m_UVs.Length; i++) m_UVs[i] *= UVScale;
        m_Mesh.MarkChanged();
    }

    protected override void Update()
    {
        if (m_Mesh is null) return;
        // Direction (1, 0) at speed 0.5 with a 0.02 s frame shifts U by 0.01, or 0.5 per second.
        var step = UVPanDirection * AnimationSpeed * Time.DeltaTime;
        for (var i = 0; i < m_UVs.Length; i++) m_UVs[i] += step;
        m_Mesh.MarkChanged();
    }
}
