using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// Draws the scene's effects inside the 3D pass, after the solid meshes: decals laid on their
/// surfaces, line strips, then particles as camera-facing quads (smoke blended, sparks added).
/// Effects test depth but never write it, so they never hide each other by draw order.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    /// <summary>How far a decal floats above its surface, so it never fights the floor for depth.</summary>
    private const float DecalLift = 0.02f;

    private readonly EffectTextures _textures;
    private bool _disposed;

    /// <summary>Needs an open window: it makes textures on the GPU.</summary>
    public EffectsRenderer() => _textures = new EffectTextures();

    /// <summary>Draws every effect of the scene from the given camera; call between BeginMode3D and EndMode3D.</summary>
    public void Draw(Scene? scene, Camera3D camera)
    {
        EffectsSystem? fx = scene?.FindSystem<EffectsSystem>();
        if (fx is null)
        {
            return;
        }
        // Camera axes in GL space, for quads that face the viewer.
        Vec3 forward = Vec3.Normalize(camera.Target - camera.Position);
        Vec3 right = Vec3.Cross(forward, camera.Up);
        right = right.LengthSquared() > 1e-10f ? Vec3.Normalize(right) : Vec3.UnitX;
        Vec3 up = Vec3.Cross(right, forward);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        Raylib.BeginBlendMode(BlendMode.Alpha);
        DrawDecals(fx.Decals);
        DrawLines(fx.Lines, camera.Position, ParticleBlend.Alpha);
        DrawParticles(fx.ParticleSystems, right, up, ParticleBlend.Alpha);
        Raylib.EndBlendMode();

        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawLines(fx.Lines, camera.Position, ParticleBlend.Additive);
        DrawParticles(fx.ParticleSystems, right, up, ParticleBlend.Additive);
        Raylib.EndBlendMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _textures.Dispose();
    }

    private void DrawDecals(IReadOnlyList<DecalProjector> decals)
    {
        for (int i = 0; i < decals.Count; i++)
        {
            DecalProjector d = decals[i];
            Rgba c = d.Material.Color;
            if (!d.HasLanding || c.A <= 0.002f)
            {
                continue;
            }
            Texture2D tex = d.Shape switch
            {
                DecalShape.Ring => _textures.Ring,
                DecalShape.Square => _textures.Solid,
                _ => _textures.SoftDisc,
            };
            Vec3 centre = d.LandingPoint + d.LandingNormal * DecalLift;
            ReadOnlySpan<DecalPiece> pieces = d.Pieces;
            if (pieces.Length == 1 && pieces[0] == DecalPiece.Whole)
            {
                Quad(tex, ToGl(centre), ToGl(d.LandingRight), ToGl(d.LandingUp), c);
                continue;
            }
            // Only the parts on the surfaces: smaller quads, each showing its part of the texture.
            foreach (DecalPiece piece in pieces)
            {
                Vec2 lo = piece.Min * 2f - Vec2.One;
                Vec2 hi = piece.Max * 2f - Vec2.One;
                Vec3 part = centre + d.LandingRight * ((lo.X + hi.X) * 0.5f) + d.LandingUp * ((lo.Y + hi.Y) * 0.5f);
                QuadPart(tex, ToGl(part), ToGl(d.LandingRight * ((hi.X - lo.X) * 0.5f)), ToGl(d.LandingUp * ((hi.Y - lo.Y) * 0.5f)), c, piece.Min, piece.Max);
            }
        }
    }

    private void DrawLines(IReadOnlyList<LineRenderer> lines, Vec3 eyeGl, ParticleBlend blend)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer l = lines[i];
            if (l.Blend != blend || l.Width <= 0f || l.Color.A <= 0.002f)
            {
                continue;
            }
            Vec3 a = ToGl(l.GetWorldPosition(0));
            Vec3 b = ToGl(l.GetWorldPosition(1));
            Vec3 along = b - a;
            if (along.LengthSquared() < 1e-10f)
            {
                continue;
            }
            // The strip turns about its own axis to face the eye, so it never shows as an edge.
            Vec3 side = Vec3.Cross(along, (a + b) * 0.5f - eyeGl);
            if (side.LengthSquared() < 1e-10f)
            {
                continue;
            }
            side = Vec3.Normalize(side) * (l.Width * 0.5f);
            Quad(_textures.Solid, (a + b) * 0.5f, along * 0.5f, side, l.Color);
        }
    }

    private void DrawParticles(IReadOnlyList<ParticleSystem> systems, Vec3 right, Vec3 up, ParticleBlend blend)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem ps = systems[i];
            if (ps.Blend != blend || ps.ParticleCount == 0)
            {
                continue;
            }
            Texture2D tex = ps.Look == ParticleLook.Sphere ? _textures.HardDisc : _textures.SoftDisc;
            bool local = !ps.SimulateInWorldSpace;
            Matrix4x4 world = local ? ps.Transform.WorldMatrix : Matrix4x4.Identity;
            ReadOnlySpan<Particle> particles = ps.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly Particle q = ref particles[p];
                if (q.Color.A <= 0.002f || q.Size <= 0f)
                {
                    continue;
                }
                Vec3 at = local ? Vec3.Transform(q.Position, world) : q.Position;
                float half = q.Size * 0.5f;
                Quad(tex, ToGl(at), right * half, up * half, q.Color);
            }
        }
    }

    /// <summary>One textured quad around a centre, with half-extent vectors, all in GL space.</summary>
    private static void Quad(Texture2D tex, Vec3 c, Vec3 halfRight, Vec3 halfUp, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
        Vec3 v0 = c - halfRight - halfUp;
        Vec3 v1 = c + halfRight - halfUp;
        Vec3 v2 = c + halfRight + halfUp;
        Vec3 v3 = c - halfRight + halfUp;
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(v0.X, v0.Y, v0.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(v1.X, v1.Y, v1.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(v2.X, v2.Y, v2.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(v3.X, v3.Y, v3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad showing the part of the texture between two corners (u and v from 0 to 1, v up the quad).</summary>
    private static void QuadPart(Texture2D tex, Vec3 c, Vec3 halfRight, Vec3 halfUp, Rgba color, Vec2 uvMin, Vec2 uvMax)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));
        Vec3 v0 = c - halfRight - halfUp;
        Vec3 v1 = c + halfRight - halfUp;
        Vec3 v2 = c + halfRight + halfUp;
        Vec3 v3 = c - halfRight + halfUp;
        Rlgl.TexCoord2f(uvMin.X, 1f - uvMin.Y);
        Rlgl.Vertex3f(v0.X, v0.Y, v0.Z);
        Rlgl.TexCoord2f(uvMax.X, 1f - uvMin.Y);
        Rlgl.Vertex3f(v1.X, v1.Y, v1.Z);
        Rlgl.TexCoord2f(uvMax.X, 1f - uvMax.Y);
        Rlgl.Vertex3f(v2.X, v2.Y, v2.Z);
        Rlgl.TexCoord2f(uvMin.X, 1f - uvMax.Y);
        Rlgl.Vertex3f(v3.X, v3.Y, v3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The world is left-handed and GL right-handed: Z is mirrored on the way in, as for every mesh.</summary>
    private static Vec3 ToGl(Vec3 world) => new(world.X, world.Y, -world.Z);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
