using FuseArena.Engine;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace FuseArena.Desktop.Rendering;

/// <summary>The lit program with its uniform locations looked up once, and the raylib material that carries it.</summary>
internal sealed class LitShader : IDisposable
{
    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeBlob = 2;

    private readonly int _baseColor;
    private readonly int _emission;
    private readonly int _mode;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _sky;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private int _currentMode = -1;
    private bool _hasSurface;
    private Vector4 _currentColor;
    private Vec3 _currentEmission;
    private bool _disposed;

    public LitShader()
    {
        Shader shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        if (!Raylib.IsShaderValid(shader) || Raylib.GetShaderLocation(shader, "baseColor") < 0)
        {
            throw new InvalidOperationException("the lit shader did not compile (is OpenGL 3.3 available?)");
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        _baseColor = Raylib.GetShaderLocation(shader, "baseColor");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _mode = Raylib.GetShaderLocation(shader, "mode");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _sky = Raylib.GetShaderLocation(shader, "skyColor");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public Material Material;

    private Shader Shader => Material.Shader;

    public void SetFrame(Vec3 glLightDir, Rgba light, Rgba ambient, Rgba sky, Vec3 glViewPos, Rgba fog, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(Shader, _lightDir, glLightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sky, Rgb(sky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, glViewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vec2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The surface of the next meshes. A value equal to the one the program holds is not sent
    /// again: neighbouring meshes (the parts of one body) mostly share their colours, and hardly
    /// any glows, so most of these calls into the driver were repeats.
    /// </summary>
    public void SetSurface(int mode, Rgba color, Rgba emission)
    {
        SetMode(mode);
        var baseColor = new Vector4(color.R, color.G, color.B, color.A);
        if (!_hasSurface || baseColor != _currentColor)
        {
            Raylib.SetShaderValue(Shader, _baseColor, baseColor, ShaderUniformDataType.Vec4);
            _currentColor = baseColor;
        }
        Vec3 glow = Rgb(emission);
        if (!_hasSurface || glow != _currentEmission)
        {
            Raylib.SetShaderValue(Shader, _emission, glow, ShaderUniformDataType.Vec3);
            _currentEmission = glow;
        }
        _hasSurface = true;
    }

    /// <summary>The surface sent whole every time, as a plain raylib loop would (the draw bench's bare loop).</summary>
    public void SendSurface(int mode, Rgba color, Rgba emission)
    {
        SetMode(mode);
        _currentColor = new Vector4(color.R, color.G, color.B, color.A);
        _currentEmission = Rgb(emission);
        _hasSurface = true;
        Raylib.SetShaderValue(Shader, _baseColor, _currentColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, _currentEmission, ShaderUniformDataType.Vec3);
    }

    private void SetMode(int mode)
    {
        if (mode != _currentMode)
        {
            Raylib.SetShaderValue(Shader, _mode, mode, ShaderUniformDataType.Int);
            _currentMode = mode;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Unloading the material unloads its (non-default) shader with it.
        Raylib.UnloadMaterial(Material);
    }

    private static Vec3 Rgb(Rgba c) => new(c.R, c.G, c.B);
}
