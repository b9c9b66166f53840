/*
 * Builds one textured quad per visible particle in raylib's immediate-mode batch, turned to the
 * camera by axes taken from its rotation. Draw makes sure the sprite exists, switches culling and
 * depth writes off, sends the corners through Corner and then puts the state back. The sprite is
 * created by the first Draw that has a system, and Dispose frees it.
 */
using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Rendering;

namespace Vantor.Desktop.Rendering;

/// <summary>Particles as camera-facing soft squares, unlit and alpha-blended, without writing depth.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private Texture2D sprite;
    private bool loaded;

    public void Draw(IReadOnlyList<ParticleSystem> systems, Quaternion cameraRotation)
    {
        if (systems.Count == 0)
        {
            return;
        }
        EnsureSprite();
        Vector3 right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        // Flushes geometry queued earlier, so that it is drawn under the old state and not the one
        // set next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < systems.Count; s++)
        {
            ReadOnlySpan<Particle> live = systems[s].Particles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly Particle p = ref live[i];
                if (p.Size <= 0f || p.Color.W <= 0f)
                {
                    continue;
                }
                Vector3 r = right * (p.Size * 0.5f);
                Vector3 u = up * (p.Size * 0.5f);
                Color c = LitShader.ToColor(p.Color);
                // Makes room for a whole quad first, so a full batch is flushed between particles
                // and never inside one.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r - u, 0f, 1f);
                Corner(p.Position + r - u, 1f, 1f);
                Corner(p.Position + r + u, 1f, 0f);
                Corner(p.Position - r + u, 0f, 0f);
            }
        }
        Rlgl.End();
        // The quads are only queued until this flush, so it has to come before the depth mask and
        // culling are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void EnsureSprite()
    {
        if (loaded)
        {
            return;
        }
        Image image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Color.White, new Color(255, 255, 255, 0));
        sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
        loaded = true;
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadTexture(sprite);
            // Makes a second Dispose harmless and lets a later Draw create the sprite again.
            loaded = false;
        }
    }
}
