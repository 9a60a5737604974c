using FuseArena.Engine;
using Raylib_cs;
using Camera = FuseArena.Engine.Camera;
using Material = FuseArena.Engine.Material;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// Draws a scene's rendering data through one lit shader: opaque meshes nearest first, then every
/// blob shadow in one batch, then see-through meshes back to front. Call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float OpaqueAlpha = 0.999f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>How strongly a bomb's flicker colour lights it up.</summary>
    private const float FlickGlow = 0.7f;

    private static readonly Vec3 DefaultLightDirection = Vec3.Normalize(new Vec3(-0.35f, -1f, 0.45f));
    private static readonly Rgba DefaultLightColor = new(1f, 0.96f, 0.88f);
    private static readonly Rgba ShadowColor = new(0.05f, 0.07f, 0.1f);
    private static readonly Comparison<DrawItem> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _shader;
    private readonly EffectsRenderer _effects;
    private readonly BlobBatch _blobs;
    private readonly MeshPreparer _preparer = new();
    private readonly MeshPass _pass;
    private DrawItem[] _opaque = new DrawItem[256];
    private long[] _nearestFirst = new long[256];
    private DrawItem[] _planes = new DrawItem[64];
    private int _planeCount;
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount;
    private int _transparentCount;
    private int _cullFace = CullBack;
    private bool _disposed;

    /// <summary>Needs an open window: it builds meshes and the shader on the GPU.</summary>
    public SceneRenderer()
    {
        _meshes = new PrimitiveMeshes();
        _shader = new LitShader();
        _effects = new EffectsRenderer();
        _blobs = new BlobBatch();
        _pass = new MeshPass(_shader);
    }

    /// <summary>Height of the ground blob shadows fall on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Meshes drawn in the last frame, for the log's frame summary.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Meshes of the last frame left undrawn because they lay wholly out of view.</summary>
    public int LastOutOfViewCount { get; private set; }

    /// <summary>When set, every shape drawn is also written here, so a bench can draw the same meshes without the renderer.</summary>
    internal List<DrawnMesh>? Record { get; set; }

    /// <summary>The GL camera of the last frame drawn.</summary>
    internal Camera3D LastCamera { get; private set; }

    /// <summary>The programs every mesh is drawn with; their frame uniforms stay as the last frame set them.</summary>
    internal LitShader Shader => _shader;

    public void Draw(Scene? scene)
    {
        RenderSettings? settings = scene?.Render;
        Rgba background = settings?.Background ?? new Rgba(0.1f, 0.1f, 0.12f);
        Raylib.ClearBackground(ToColor(background));
        _preparer.Prepare(scene, _meshes);
        RenderRegistry? registry = scene?.FindSystem<RenderRegistry>();
        if (scene is null || registry is null || settings is null)
        {
            LastDrawCount = 0;
            LastOutOfViewCount = 0;
            return;
        }

        Camera? cam = registry.MainCamera;
        ViewPose? free = settings.ViewOverride;
        Vec3 eyeWorld = free?.Position ?? cam?.ViewPosition ?? new Vec3(0, 10, -14);
        Quat camRotation = free?.Rotation ?? cam?.Transform.Rotation ?? QuatMath.LookRotation(-eyeWorld);
        (Vec3 eye, Vec3 target, Vec3 up) = GlSpace.View(eyeWorld, camRotation);
        var glCamera = new Camera3D(eye, target, up, free?.FieldOfView ?? cam?.FieldOfView ?? 55f, CameraProjection.Perspective);
        LastCamera = glCamera;
        float near = Math.Max(0.01f, cam?.Near ?? 0.1f);
        float far = Math.Max(near + 0.1f, cam?.Far ?? 400f);
        Rlgl.SetClipPlanes(near, far);

        Vec3 lightDir = DefaultLightDirection;
        Rgba lightColor = DefaultLightColor;
        if (registry.Lights.Count > 0)
        {
            DirectionalLight sun = registry.Lights[0];
            lightDir = sun.Direction.LengthSquared() > 1e-8f ? Vec3.Normalize(sun.Direction) : DefaultLightDirection;
            lightColor = sun.Color * sun.Intensity;
        }

        int height = Math.Max(1, Raylib.GetRenderHeight());
        float pixelsPerUnit = MeshDetail.ProjectedSize(1f, 1f, glCamera.FovY, height);
        var view = new ViewVolume(eyeWorld, camRotation.Forward(), camRotation.Up(), glCamera.FovY, Raylib.GetRenderWidth() / (float)height, near, far);
        Queue(registry.Meshes, eyeWorld, view, pixelsPerUnit);

        Raylib.BeginMode3D(glCamera);
        _shader.SetFrame(GlSpace.ToGl(lightDir), lightColor, settings.AmbientColor, background, eye,
            background, settings.FogStart, settings.FogEnd);

        int drawn = 0;
        _pass.Begin();
        // Opaque planes lie just over the surfaces they dress (stripes on a floor, earth on a slab's
        // side): drawn first, they hide those surfaces' pixels from the depth test before they are
        // shaded, where drawn after they shade every pixel twice; a lifted plane wins either way.
        for (int i = 0; i < _planeCount; i++)
        {
            if (_planes[i].Seen)
            {
                DrawShape(ref _planes[i]);
                drawn++;
            }
        }
        SortNearestFirst();
        for (int k = 0; k < _opaqueCount; k++)
        {
            ref DrawItem item = ref _opaque[(int)_nearestFirst[k]];
            if (item.Seen)
            {
                DrawShape(ref item);
                drawn++;
            }
        }
        _pass.End();

        Rlgl.DisableDepthMask();
        QueueBlobs(_opaque, _opaqueCount);
        QueueBlobs(_transparent, _transparentCount);
        _shader.SetSurface(LitShader.ModeBlob, ShadowColor, Rgba.Clear);
        _blobs.Draw(_shader.MaterialOf(LitShader.ModeBlob));
        _transparent.AsSpan(0, _transparentCount).Sort(FarthestFirst);
        _pass.Begin();
        for (int i = 0; i < _transparentCount; i++)
        {
            if (_transparent[i].Seen)
            {
                DrawShape(ref _transparent[i]);
                drawn++;
            }
        }
        _pass.End();
        Rlgl.EnableDepthMask();
        SetCull(CullBack);
        _effects.Draw(scene, glCamera);
        Raylib.EndMode3D();

        LastDrawCount = drawn;
        LastOutOfViewCount = _planeCount + _opaqueCount + _transparentCount - drawn;
        Array.Clear(_planes, 0, _planeCount);
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
    }

    /// <summary>
    /// The last frame's blob shadows and the scene's effects drawn again as they stand, for a bench
    /// that draws the same picture without the renderer's own work; call inside the 3D pass.
    /// </summary>
    internal void DrawLastBlobsAndEffects(Scene scene)
    {
        Rlgl.DisableDepthMask();
        _shader.SetSurface(LitShader.ModeBlob, ShadowColor, Rgba.Clear);
        _blobs.DrawAgain(_shader.MaterialOf(LitShader.ModeBlob));
        Rlgl.EnableDepthMask();
        _effects.Draw(scene, LastCamera);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _effects.Dispose();
        _blobs.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }

    private void Queue(IReadOnlyList<MeshRenderer> meshes, Vec3 eyeWorld, in ViewVolume view, float pixelsPerUnit)
    {
        _opaqueCount = 0;
        _planeCount = 0;
        _transparentCount = 0;
        Vec3 forward = view.Forward;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshRenderer r = meshes[i];
            Material material = r.DrawMaterial;
            Rgba color = material.Color;
            if (color.A <= 0.001f)
            {
                continue;
            }
            Matrix4x4 world = r.ShapeMatrix(r.Transform.WorldMatrix);
            bool seen = view.MaySee(world.Translation, ViewVolume.BoundingRadius(world));
            // A shape just past the top of the view can still throw its blob shadow into it.
            if (!seen && !CastsBlob(r, material))
            {
                continue;
            }
            int detail = seen && (r.Shape is MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder)
                ? DetailOf(world, eyeWorld, forward, pixelsPerUnit)
                : 0;
            var item = new DrawItem { Renderer = r, Material = material, World = world, Detail = detail, Seen = seen, Distance = Vec3.DistanceSquared(world.Translation, eyeWorld) };
            if (color.A < OpaqueAlpha)
            {
                Grow(ref _transparent, _transparentCount);
                _transparent[_transparentCount++] = item;
            }
            else if (r.Shape == MeshShape.Plane)
            {
                Grow(ref _planes, _planeCount);
                _planes[_planeCount++] = item;
            }
            else
            {
                Grow(ref _opaque, _opaqueCount);
                _opaque[_opaqueCount++] = item;
            }
        }
    }

    /// <summary>
    /// Orders the opaque shapes nearest first: the software renderer tests depth before it shades,
    /// so a floor drawn after the characters standing on it shades none of the pixels they cover.
    /// Each key is the distance's bits over the shape's place in the queue, so equal distances keep
    /// the queue's order and the order never changes from frame to frame without a cause.
    /// </summary>
    private void SortNearestFirst()
    {
        if (_nearestFirst.Length < _opaqueCount)
        {
            _nearestFirst = new long[_opaque.Length];
        }
        for (int i = 0; i < _opaqueCount; i++)
        {
            // A squared distance is never negative, and such floats' bits order as the floats do.
            _nearestFirst[i] = ((long)BitConverter.SingleToInt32Bits(_opaque[i].Distance) << 32) | (uint)i;
        }
        Array.Sort(_nearestFirst, 0, _opaqueCount);
    }

    private static bool CastsBlob(MeshRenderer r, Material material) =>
        r.CastShadow && r.Shape != MeshShape.Plane && !material.Unlit;

    private void DrawShape(ref DrawItem item)
    {
        MeshRenderer r = item.Renderer;
        Material m = item.Material;
        Mesh mesh = _meshes.Get(r.Shape, r.Size, item.Detail, out Matrix4x4 correction);
        Matrix4x4 world = correction.IsIdentity ? item.World : correction * item.World;
        Rgba emission = m.Emission;
        // The glow colour lights the surface on top of its emission: a burning fuse makes a bomb blink with it.
        if (m.HasGlow)
        {
            Rgba glow = m.Glow;
            emission = new Rgba(emission.R + glow.R * FlickGlow, emission.G + glow.G * FlickGlow, emission.B + glow.B * FlickGlow, emission.A);
        }
        int mode = m.Unlit ? LitShader.ModeUnlit : LitShader.ModeLit;
        _shader.SetSurface(mode, m.Color, emission);
        DrawMesh(mesh, world, mode);
        Record?.Add(new DrawnMesh(mesh, GlSpace.ToGlModel(world), GlSpace.KeepsWinding(world), mode, m.Color, emission));
    }

    private void QueueBlobs(DrawItem[] items, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref DrawItem item = ref items[i];
            if (!CastsBlob(item.Renderer, item.Material))
            {
                continue;
            }
            if (!BlobShadow.TryPlace(item.World, GroundHeight, out Matrix4x4 blob, out float alpha))
            {
                continue;
            }
            _blobs.Add(blob, alpha * Math.Min(1f, item.Material.Color.A * 1.5f));
        }
    }

    private void DrawMesh(Mesh mesh, in Matrix4x4 world, int mode)
    {
        SetCull(GlSpace.KeepsWinding(world) ? CullBack : CullFront);
        _pass.Draw(mesh, GlSpace.ToGlModel(world), mode);
    }

    private void SetCull(int face)
    {
        if (face != _cullFace)
        {
            Rlgl.SetCullFace(face);
            _cullFace = face;
        }
    }

    /// <summary>The cut for a round unit mesh under this world matrix: its widest cross-axis on screen at its depth.</summary>
    private static int DetailOf(in Matrix4x4 world, Vec3 eye, Vec3 forward, float pixelsPerUnit)
    {
        float across = MathF.Sqrt(MathF.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        float depth = Vec3.Dot(world.Translation - eye, forward);
        return MeshDetail.LevelFor(across * pixelsPerUnit / MathF.Max(depth, 0.05f));
    }

    private static void Grow(ref DrawItem[] items, int count)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
    }

    private static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)255);
}
