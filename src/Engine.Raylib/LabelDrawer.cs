/*
 * Lays out a label's text as a row of quads in a plane spanned by two world-space axes, then hands
 * their corners to rlgl's batch. The draw method picks the axes from the label's facing and walks
 * the characters with a pen measured in world units before the axes' scale; each glyph goes
 * through the quad helper to the vertex helper, which converts to GL space. It relies on the
 * caller having set up the 3D projection and view.
 */
using System.Numerics;
using ConvoyRush.Engine.Rendering;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>Draws <see cref="TextLabel3D"/>s as textured glyph quads in the 3D scene (inside 3D mode).</summary>
internal sealed unsafe class LabelDrawer(FontSet fonts)
{
    /// <summary>Lifts floor labels off the surface they lie on, so the floor does not hide them.</summary>
    private const float FloorLift = 0.02f;

    public void Draw(TextLabel3D label, Vector3 cameraRight, Vector3 cameraUp)
    {
        if (label.Text.Length == 0)
            return;
        var transform = label.Transform;
        var scale = transform.LossyScale;
        Vector3 right, up;
        var origin = transform.Position;
        switch (label.Facing)
        {
            // Lies flat: letter tops point along the object's forward, so Z scale sets their
            // height.
            case TextFacing.Up:
                right = transform.Right * scale.X;
                up = transform.Forward * scale.Z;
                origin += transform.Up * FloorLift;
                break;
            // Takes only position and scale from the object; its rotation is ignored.
            case TextFacing.Camera:
                right = cameraRight * scale.X;
                up = cameraUp * scale.Y;
                break;
            default:
                right = transform.Right * scale.X;
                up = transform.Up * scale.Y;
                break;
        }

        var font = fonts.Face(label.Bold);
        var size = label.Size;
        var width = FontSet.Measure(font, label.Text, size);
        // World units per font pixel: size 0.5 with a base size of 50 gives 0.01.
        var pixelToWorld = size / font.BaseSize;
        // Start at the left end of the baseline box, centred on the object.
        var pen = -width / 2f;
        var top = size / 2f;
        var color = Coordinates.ToRay(label.Color);
        var texture = font.Texture;

        // Reserves four vertices per character, spaces included, before the quads begin, so a full
        // batch is flushed first.
        Rlgl.CheckRenderBatchLimit(label.Text.Length * 4);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var c in label.Text)
        {
            var index = FontSet.IndexOf(c);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            var advance = (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * pixelToWorld;
            if (c != ' ')
            {
                // Padding widens the quad and its texture area alike, so the glyph keeps its place
                // and scale: 20 pixels with padding 4 become 28, starting 4 further left.
                var padding = font.GlyphPadding;
                var x0 = pen + (glyph.OffsetX - padding) * pixelToWorld;
                var y0 = top - (glyph.OffsetY - padding) * pixelToWorld;
                var w = (rec.Width + 2 * padding) * pixelToWorld;
                var h = (rec.Height + 2 * padding) * pixelToWorld;
                var u0 = (rec.X - padding) / texture.Width;
                var v0 = (rec.Y - padding) / texture.Height;
                var u1 = (rec.X + rec.Width + padding) / texture.Width;
                var v1 = (rec.Y + rec.Height + padding) / texture.Height;
                Quad(origin, right, up, x0, y0, w, h, u0, v0, u1, v1);
            }
            pen += advance;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Here y is the top edge and h runs downward, matching v growing down the texture.
    /// </summary>
    private static void Quad(Vector3 origin, Vector3 right, Vector3 up, float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        Vertex(origin + right * x + up * y, u0, v0);
        Vertex(origin + right * x + up * (y - h), u0, v1);
        Vertex(origin + right * (x + w) + up * (y - h), u1, v1);
        Vertex(origin + right * (x + w) + up * y, u1, v0);
    }

    private static void Vertex(Vector3 engine, float u, float v)
    {
        var gl = Coordinates.ToGl(engine);
        // rlgl stores the current texture coordinate with each vertex, so it must be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(gl.X, gl.Y, gl.Z);
    }
}
