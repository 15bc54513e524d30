using System.Numerics;
using System.Runtime.InteropServices;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Bench.Rendering;

/// <summary>Prop meshes, materials and a camera shared by the draw benchmarks, plus their raw raylib twins.</summary>
internal static unsafe class BenchScene
{
    /// <summary>Twelve props from 12 to 120 triangles.</summary>
    public static Mesh[] Props() => new[]
    {
        new MeshBuilder().Box(Vector3.One).Build("cube"),
        new MeshBuilder().Box(Vector3.One, bevel: 0.1f).Build("crate"),
        new MeshBuilder().Cylinder(0.5f, 1f, 10).Build("barrel"),
        new MeshBuilder().Cone(0.5f, 1f, 10).Build("cone"),
        new MeshBuilder().Sphere(0.5f, 8, 6).Build("ball"),
        new MeshBuilder().Capsule(0.3f, 1f, 8, 2).Build("pill"),
        new MeshBuilder().Wedge(Vector3.One).Build("ramp"),
        new MeshBuilder().Ring(0.4f, 0.1f, 10, 6).Build("ring"),
        new MeshBuilder().Frustum(0.5f, 0.3f, 1f, 8).Build("bucket"),
        new MeshBuilder().Box(new Vector3(1, 0.4f, 0.6f), bevel: 0.05f).Cylinder(0.1f, 0.8f, 6, MeshBuilder.At(new Vector3(0, 0.5f, 0))).Build("post"),
        new MeshBuilder().Sphere(0.4f, 10, 7).Build("globe"),
        new MeshBuilder().Cylinder(0.3f, 0.2f, 16).Build("disc"),
    };

    public static Material[] Materials(int count)
    {
        var list = new Material[count];
        for (int i = 0; i < count; i++)
            list[i] = new Material($"bench {i}", new Vector4(0.3f + 0.05f * i, 0.5f, 0.8f - 0.05f * i, 1)) { Gloss = 0.1f * i };
        return list;
    }

    public static void AddCamera(GameRuntime runtime)
    {
        var cam = runtime.CreateObject("bench camera");
        cam.Transform.LocalPosition = new Vector3(0, 18, 30);
        cam.Transform.LookAt(new Vector3(0, 0, -2));
        cam.Add<Camera>();
    }

    /// <summary>Grid position of object i of n, spread over the camera's view.</summary>
    public static Vector3 Spot(int i, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float spacing = 26f / side; // all in view, so culling skips none
        return new Vector3((i % side - side / 2f) * spacing, 0.5f, (i / side - side / 2f) * spacing);
    }

    /// <summary>The same vertices and 16-bit indices as a raylib mesh (as our upload keeps them), on the GPU.</summary>
    public static Raylib_cs.Mesh ToRaylib(Mesh mesh)
    {
        int n = mesh.Vertices.Length, indexCount = 0;
        foreach (var s in mesh.Submeshes) indexCount += s.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indexCount / 3 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(n * 4));
        m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(indexCount * sizeof(ushort)));
        for (int v = 0; v < n; v++)
        {
            var p = mesh.Vertices[v];
            var nn = mesh.Normals[v];
            m.Vertices[v * 3] = p.X; m.Vertices[v * 3 + 1] = p.Y; m.Vertices[v * 3 + 2] = p.Z;
            m.Normals[v * 3] = nn.X; m.Normals[v * 3 + 1] = nn.Y; m.Normals[v * 3 + 2] = nn.Z;
            for (int c = 0; c < 4; c++) m.Colors[v * 4 + c] = 255;
        }
        int i = 0;
        foreach (var tris in mesh.Submeshes)
            foreach (int k in tris) m.Indices[i++] = (ushort)k;
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// A raylib material drawing with our lighting shader: raylib's DrawMesh then sets the model
    /// matrix, normal matrix and colour through the shader's own slots, as our renderer does.
    /// </summary>
    public static Raylib_cs.Material ToRaylib(Material material, Shader lit, int model, int normal, int color)
    {
        var shader = lit;
        shader.Locs = (int*)NativeMemory.Alloc(32 * sizeof(int));
        for (int i = 0; i < 32; i++) shader.Locs[i] = -1;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = model;
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = normal;
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = color;
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        var c = material.Color;
        m.Maps[0].Color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255);
        return m;
    }
}
