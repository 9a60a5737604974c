using System.Globalization;
using FuseArena.Engine;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// The lit program, built once per mode (lit, unlit, blob shadow), with its uniform locations
/// looked up once, and the raylib material that carries each.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeBlob = 2;
    public const int ModeCount = 3;

    private readonly Program[] _programs = new Program[ModeCount];
    private bool _disposed;

    public LitShader()
    {
        for (int mode = 0; mode < ModeCount; mode++)
        {
            Shader shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.For(mode));
            if (!Raylib.IsShaderValid(shader) || Raylib.GetShaderLocation(shader, "baseColor") < 0)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"the lit shader of mode {mode} did not compile (is OpenGL 3.3 available?)"));
            }
            Material material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            _programs[mode] = new Program(material);
        }
    }

    /// <summary>The material of a mode's program, for raylib's own mesh drawing.</summary>
    public Material MaterialOf(int mode) => _programs[mode].Material;

    /// <summary>The program of a mode.</summary>
    public Shader ShaderOf(int mode) => _programs[mode].Material.Shader;

    /// <summary>The frame's light, sky, eye and fog, sent to every mode's program; <paramref name="glLightDir"/> is normalised here.</summary>
    public void SetFrame(Vec3 glLightDir, Rgba light, Rgba ambient, Rgba sky, Vec3 glViewPos, Rgba fog, float fogStart, float fogEnd)
    {
        // The programs take the direction as it is, so they need not normalise it for every pixel.
        Vec3 direction = Vec3.Normalize(glLightDir);
        foreach (Program p in _programs)
        {
            p.SetFrame(direction, Rgb(light), Rgb(ambient), Rgb(sky), glViewPos, Rgb(fog), new Vec2(fogStart, fogEnd));
        }
    }

    /// <summary>
    /// The surface of the next meshes of a mode. A value equal to the one the program holds is not
    /// sent again: neighbouring meshes (the parts of one body) mostly share their colours, and hardly
    /// any glows, so most of these calls into the driver were repeats.
    /// </summary>
    public void SetSurface(int mode, Rgba color, Rgba emission) => _programs[mode].SetSurface(new Vector4(color.R, color.G, color.B, color.A), Rgb(emission), always: false);

    /// <summary>The surface sent whole every time, as a plain raylib loop would (the draw bench's bare loop).</summary>
    public void SendSurface(int mode, Rgba color, Rgba emission) => _programs[mode].SetSurface(new Vector4(color.R, color.G, color.B, color.A), Rgb(emission), always: true);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (Program p in _programs)
        {
            // Unloading the material unloads its (non-default) shader with it.
            Raylib.UnloadMaterial(p.Material);
        }
    }

    private static Vec3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    /// <summary>One mode's program: its locations, and the surface it holds now.</summary>
    private sealed class Program
    {
        private readonly int _baseColor;
        private readonly int _emission;
        private readonly int _lightDir;
        private readonly int _lightColor;
        private readonly int _ambient;
        private readonly int _sky;
        private readonly int _viewPos;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private bool _hasSurface;
        private Vector4 _color;
        private Vec3 _glow;

        public Program(Material material)
        {
            Material = material;
            Shader shader = material.Shader;
            _baseColor = Raylib.GetShaderLocation(shader, "baseColor");
            _emission = Raylib.GetShaderLocation(shader, "emission");
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            _sky = Raylib.GetShaderLocation(shader, "skyColor");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }

        public Material Material { get; }

        private Shader Shader => Material.Shader;

        public void SetFrame(Vec3 lightDir, Vec3 light, Vec3 ambient, Vec3 sky, Vec3 viewPos, Vec3 fog, Vec2 fogRange)
        {
            // A mode whose program has no use for a value has no location for it (-1), and raylib skips it.
            Raylib.SetShaderValue(Shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        }

        public void SetSurface(Vector4 color, Vec3 glow, bool always)
        {
            if (always || !_hasSurface || color != _color)
            {
                Raylib.SetShaderValue(Shader, _baseColor, color, ShaderUniformDataType.Vec4);
                _color = color;
            }
            if (always || !_hasSurface || glow != _glow)
            {
                Raylib.SetShaderValue(Shader, _emission, glow, ShaderUniformDataType.Vec3);
                _glow = glow;
            }
            _hasSurface = true;
        }
    }
}
