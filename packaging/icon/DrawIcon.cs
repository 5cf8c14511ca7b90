// Draws the game's icon, a column of vehicles driving up a road towards the horizon, into
// src/Desktop/convoy-rush.png (256x256, RGBA). Run from the repository root after changing it:
//     dotnet run packaging/icon/DrawIcon.cs
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

const int Size = 256;
// Samples per pixel along each axis, so 16 per pixel, which smooth the edges.
const int Samples = 4;

var sky = new Vector4(0.42f, 0.74f, 0.95f, 1f);
var grass = new Vector4(0.40f, 0.73f, 0.30f, 1f);
var road = new Vector4(0.37f, 0.38f, 0.41f, 1f);
var white = new Vector4(0.96f, 0.96f, 0.96f, 1f);
var body = new Vector4(0.95f, 0.45f, 0.14f, 1f);
var roof = new Vector4(1.00f, 0.62f, 0.30f, 1f);
var glass = new Vector4(0.22f, 0.27f, 0.36f, 1f);
var tyre = new Vector4(0.13f, 0.13f, 0.15f, 1f);
var light = new Vector4(0.90f, 0.12f, 0.12f, 1f);

// Coordinates run from 0 to 1 with y downwards. RoadHalfWidth gives 0.02 here and 0.44 at the
// bottom edge; further up it turns negative, so the shapes test y first.
const float Horizon = 0.36f;
// The road narrows from the bottom edge to a point just above the horizon.
static float RoadHalfWidth(float y) => 0.02f + (y - Horizon) / (1f - Horizon) * 0.42f;

// Painted in list order, later shapes over earlier ones. Sky matches every point, so each sample
// gets a colour. The white edge lines are centred at 90% of the road's half-width: 0.396 from the
// middle at the bottom.
var shapes = new List<(Func<Vector2, bool> Inside, Vector4 Colour)>
{
    (_ => true, sky),
    (p => p.Y >= Horizon, grass),
    (p => p.Y >= Horizon && MathF.Abs(p.X - 0.5f) <= RoadHalfWidth(p.Y), road),
    (p => p.Y >= Horizon && MathF.Abs(MathF.Abs(p.X - 0.5f) - RoadHalfWidth(p.Y) * 0.9f) <= RoadHalfWidth(p.Y) * 0.04f, white),
};
// The middle line's dashes, longer and wider towards the viewer.
foreach (var (top, bottom) in new[] { (0.40f, 0.43f), (0.48f, 0.53f), (0.60f, 0.68f), (0.77f, 0.89f) })
    shapes.Add((p => p.Y >= top && p.Y <= bottom && MathF.Abs(p.X - 0.5f) <= RoadHalfWidth(p.Y) * 0.035f, white));

// Three vehicles seen from behind, each smaller the further up the road it is.
foreach (var (y, scale) in new[] { (0.50f, 0.42f), (0.65f, 0.66f), (0.86f, 1f) })
{
    // The vehicles are added from far to near, so a nearer one covers those behind it. These
    // locals are new in each pass, so each lambda keeps its own vehicle's values.
    var centre = new Vector2(0.5f, y);
    var w = 0.30f * scale;
    var h = 0.20f * scale;
    // Tyres come before the body, which hides their tops: they span 0.31h to 0.53h below the
    // centre and the body reaches 0.39h.
    shapes.Add((p => Box(p, centre + new Vector2(-w * 0.36f, h * 0.42f), new Vector2(w * 0.16f, h * 0.22f), w * 0.04f), tyre));
    shapes.Add((p => Box(p, centre + new Vector2(w * 0.36f, h * 0.42f), new Vector2(w * 0.16f, h * 0.22f), w * 0.04f), tyre));
    shapes.Add((p => Box(p, centre + new Vector2(0f, h * 0.08f), new Vector2(w, h * 0.62f), w * 0.12f), body));
    shapes.Add((p => Box(p, centre + new Vector2(0f, -h * 0.30f), new Vector2(w * 0.74f, h * 0.50f), w * 0.14f), roof));
    shapes.Add((p => Box(p, centre + new Vector2(0f, -h * 0.26f), new Vector2(w * 0.58f, h * 0.28f), w * 0.06f), glass));
    shapes.Add((p => Box(p, centre + new Vector2(-w * 0.36f, h * 0.12f), new Vector2(w * 0.14f, h * 0.10f), w * 0.03f), light));
    shapes.Add((p => Box(p, centre + new Vector2(w * 0.36f, h * 0.12f), new Vector2(w * 0.14f, h * 0.10f), w * 0.03f), light));
}

var rgba = new byte[Size * Size * 4];
for (var py = 0; py < Size; py++)
{
    for (var px = 0; px < Size; px++)
    {
        var sum = Vector4.Zero;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                // Samples sit at the centres of a 4×4 grid in the pixel, at offsets 0.125, 0.375,
                // 0.625 and 0.875.
                var p = new Vector2((px + (sx + 0.5f) / Samples) / Size, (py + (sy + 0.5f) / Samples) / Size);
                // The whole picture sits in a rounded square with a transparent margin.
                if (!Box(p, new Vector2(0.5f), new Vector2(0.94f), 0.18f))
                    continue;
                var colour = Vector4.Zero;
                foreach (var (inside, c) in shapes)
                {
                    if (inside(p))
                        colour = c;
                }
                // Colours are summed weighted by alpha, so samples outside the rounded square do
                // not darken its edge.
                sum += new Vector4(colour.X * colour.W, colour.Y * colour.W, colour.Z * colour.W, colour.W);
            }
        }
        // Skipped samples still count in the divisor, which makes W the pixel's coverage: 8 of 16
        // inside gives 0.5, stored as 128.
        sum /= Samples * Samples;
        var i = (py * Size + px) * 4;
        var alpha = sum.W;
        // PNG stores colour not multiplied by alpha, so the weighting is divided out: half-covered
        // sky has red 0.21 / 0.5 = 0.42, stored as 107. The test avoids 0 / 0 in the empty margin.
        rgba[i] = Channel(alpha > 0 ? sum.X / alpha : 0);
        rgba[i + 1] = Channel(alpha > 0 ? sum.Y / alpha : 0);
        rgba[i + 2] = Channel(alpha > 0 ? sum.Z / alpha : 0);
        rgba[i + 3] = Channel(alpha);
    }
}
File.WriteAllBytes("src/Desktop/convoy-rush.png", Png(Size, Size, rgba));
Console.WriteLine("Wrote src/Desktop/convoy-rush.png");

static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

// Inside a rectangle of the given centre and size with corners rounded by the radius.
static bool Box(Vector2 p, Vector2 centre, Vector2 size, float radius)
{
    // Measures from the rectangle shrunk by the radius. For the outer square (size 0.94, radius
    // 0.18), its very corner gives d = (0.18, 0.18), whose length 0.25 exceeds the radius, so the
    // corner is cut off; the middle of an edge gives exactly 0.18 and is inside.
    var d = Vector2.Abs(p - centre) - size / 2f + new Vector2(radius);
    return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) <= radius;
}

static byte[] Png(int width, int height, byte[] rgba)
{
    using var raw = new MemoryStream();
    // Disposing the zlib stream writes its last block and checksum, so this block must end before
    // raw is read.
    using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
    {
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with its filter type; 0 means the bytes are stored unfiltered.
            zlib.WriteByte(0);
            zlib.Write(rgba, y * width * 4, width * 4);
        }
    }
    using var png = new MemoryStream();
    png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
    var header = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(header, width);
    BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
    // Eight bits per channel, then colour type 6, RGBA. The last three bytes stay 0: standard
    // compression and filtering, no interlacing.
    header[8] = 8;
    header[9] = 6;
    Chunk(png, "IHDR", header);
    Chunk(png, "IDAT", raw.ToArray());
    Chunk(png, "IEND", []);
    return png.ToArray();
}

static void Chunk(Stream png, string type, byte[] data)
{
    // Type and data are joined because the checksum covers both, while the length written before
    // them counts the data alone: 0 for IEND.
    var typed = new byte[4 + data.Length];
    System.Text.Encoding.ASCII.GetBytes(type, typed);
    data.CopyTo(typed, 4);
    Span<byte> number = stackalloc byte[4];
    BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
    png.Write(number);
    png.Write(typed);
    BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
    png.Write(number);
}

static uint Crc32(byte[] bytes)
{
    // The CRC-32 that PNG requires, computed bit by bit, lowest bit first: it starts with all bits
    // set and is inverted at the end.
    var crc = 0xFFFFFFFFu;
    foreach (var b in bytes)
    {
        crc ^= b;
        for (var k = 0; k < 8; k++)
            crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
    }
    return ~crc;
}
