/*
 * Holds and draws the peer's 3D world: a column of boxes that drives down a corridor, changes
 * colour at a gate and throws sparks. PeerLoop calls Step first, which moves the column, fires
 * Burst for boxes that reach the gate and ages the sparks; it then reads Camera and calls Draw
 * inside the 3D mode. Both depend on the root position Step leaves behind. Draw leaves the scene's
 * state alone, and positions written in sandbox coordinates pass through At, which mirrors X.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Bench.Window.Peer;

/// <summary>
/// The sandbox's 3D content written straight against Raylib-cs, as a developer without our engine
/// would: plain state stepped each frame and immediate-mode shapes. Positions are the sandbox's with
/// X mirrored (raylib's world is right-handed, the engine's left-handed), so both look alike.
/// </summary>
internal sealed class PeerScene
{
    private const int Segments = 4;
    private const float Spacing = 1.6f;
    private const float Speed = 6f;
    private const float TrackLength = 60f;
    private const float GateZ = 14f;
    private const float HalfWidth = 4.5f;
    private const int BenchShapes = 184;
    private const int MaxParticles = 256;

    private static readonly Color Floor = Rgb(0.42f, 0.45f, 0.50f);
    private static readonly Color Wall = Rgb(0.85f, 0.85f, 0.90f);
    private static readonly Color BoxA = Rgb(0.95f, 0.45f, 0.10f);
    private static readonly Color BoxB = Rgb(0.20f, 0.75f, 0.35f);
    private static readonly Color Gate = Rgb(0.95f, 0.85f, 0.20f);
    private static readonly Color Marker = Rgb(0.90f, 0.20f, 0.55f);
    private static readonly Color Deposit = Rgb(0.3f, 0.3f, 0.38f);
    private static readonly Color Fill = Rgb(1f, 0.8f, 0.2f);
    private static readonly Color Prop = Rgb(0.55f, 0.6f, 0.95f);
    private static readonly Color Bench = Rgb(0.6f, 0.6f, 0.7f);
    /// <summary>
    /// Static initialisers run in textual order, so this array has to stay below the colours it
    /// copies.
    /// </summary>
    private static readonly Color[] Sparks = [Gate, BoxB, Color.White, Marker];

    private readonly PeerFonts _fonts;
    private readonly Random _random = new(7);
    private readonly bool[] _flipped = new bool[Segments];
    private readonly Particle[] _particles = new Particle[MaxParticles];
    private int _particleCount;
    private float _time;
    private float _rootZ;

    public PeerScene(PeerFonts fonts) => _fonts = fonts;

    /// <summary>
    /// Built from the root position on each read, so it follows the column: 8.1 up, 7 behind the
    /// root and aimed 7 ahead of it.
    /// </summary>
    public Camera3D Camera => new()
    {
        Position = new Vector3(0f, 0.6f + 7.5f, _rootZ - 7f),
        Target = new Vector3(0f, 0.6f, _rootZ + 7f),
        Up = Vector3.UnitY,
        FovY = 55f,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>Advances the column (driving while the finger is held), the gate, the marker, the fill and the sparks.</summary>
    public void Step(float dt, bool held)
    {
        _time += dt;
        if (held)
        {
            var before = _rootZ;
            _rootZ += Speed * dt;
            // Box i rides 1.6 × i ahead of the root, so the last index arrives first: box 3 fires
            // at root 8.45, box 0 at 13.25. Asking for the old position below the threshold and
            // the new one at or past it fires once per lap, whatever the step size.
            for (var i = 0; i < Segments; i++)
            {
                // A box enters the gate's trigger when its front reaches the trigger's back face.
                var enter = GateZ - 0.2f - 0.55f - Spacing * i;
                if (before < enter && _rootZ >= enter)
                    Burst(i);
            }
            if (_rootZ > TrackLength)
                _rootZ = 0f;
        }
        // Compacts the live sparks to the front in place. The write index never passes i, so no
        // unread spark is overwritten, and their order is kept.
        var write = 0;
        for (var i = 0; i < _particleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity.Y -= 9.81f * dt;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }
        _particleCount = write;
    }

    public void Draw()
    {
        DrawCube(At(0f, -0.05f, 40f), HalfWidth * 2f + 1f, 0.1f, 120f, Floor);
        DrawCube(At(-HalfWidth - 0.7f, 0.4f, 40f), 0.4f, 0.8f, 120f, Wall);
        DrawCube(At(HalfWidth + 0.7f, 0.4f, 40f), 0.4f, 0.8f, 120f, Wall);
        DrawColumn();
        DrawCube(At(-HalfWidth, 1.25f, GateZ), 0.35f, 2.5f, 0.35f, Gate);
        DrawCube(At(HalfWidth, 1.25f, GateZ), 0.35f, 2.5f, 0.35f, Gate);
        DrawCube(At(0f, 2.6f, GateZ), HalfWidth * 2f + 0.35f, 0.3f, 0.35f, Gate);

        // The marker swings 6 across and back every 1.5 s, eased in and out.
        var swing = (_time / 1.5f) % 2f;
        // Folds 0 to 2 into 0 to 1 and back, so one crossing takes 1.5 s and the round trip 3 s.
        // The cosine then eases it: a quarter of the crossing's time gives x = −2.12 rather than
        // −1.5.
        var t = swing < 1f ? swing : 2f - swing;
        DrawSphereEx(At(-3f + 6f * (0.5f - 0.5f * MathF.Cos(MathF.PI * t)), 0.5f, 8f), 0.5f, 6, 12, Marker);

        DrawCube(At(3.2f, 0.75f, 5f), 1.4f, 1.5f, 1.4f, Deposit);
        var phase = _time % 4f / 4f;
        // Rises from 0 to 1 over two seconds and falls back over the next two. The cube's centre
        // moves with its height so that its bottom stays at −0.015; when full, its top is at
        // 1.515, just over the deposit's 1.5, and its 1.442 width covers the deposit's sides.
        var fill = phase < 0.5f ? phase * 2f : (1f - phase) * 2f;
        if (fill > 0f)
            DrawCube(At(3.2f, 0.75f + (-0.51f + fill * 0.51f) * 1.5f, 5f), 1.442f, fill * 1.53f, 1.442f, Fill);

        DrawCylinder(At(-3f, 0f, 28f), 0.5f, 0.5f, 1f, 12, Prop);
        DrawCylinder(At(3f, 0f, 32f), 0f, 0.5f, 1f, 12, Prop);
        DrawCapsule(At(-3f, 0.5f, 36f), At(-3f, 1.5f, 36f), 0.5f, 12, 3, Prop);
        DrawWedge(At(3f, 0.5f, 40f), 1f, Prop);
        for (var i = 0; i < BenchShapes; i++)
            DrawBenchShape(i);
        // Sparks come after the solid shapes so that their fading colour blends over them. Size
        // shrinks to 40 % over the life, while alpha holds at 1 for the first half and then falls
        // to 0.
        for (var i = 0; i < _particleCount; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = 1f - p.Age / p.Lifetime;
            var size = 0.22f * (0.4f + 0.6f * life);
            DrawCube(p.Position, size, size, size, ColorAlpha(p.Color, MathF.Min(1f, life * 2f)));
        }
        DrawLabels();
    }

    private void DrawColumn()
    {
        for (var i = 0; i < Segments; i++)
        {
            var z = _rootZ + Spacing * i;
            var color = _flipped[i] ? BoxB : BoxA;
            DrawCube(At(0f, 0.6f, z), 1.1f, 1.1f, 1.1f, color);
            // Bend collars at both ends of the box.
            var collar = ColorBrightness(color, -0.3f);
            foreach (var end in (ReadOnlySpan<float>)[0.44f, -0.44f])
                DrawCylinderEx(At(0f, 0.6f, z + end - 0.066f), At(0f, 0.6f, z + end + 0.066f), 0.616f, 0.616f, 12, collar);
        }
    }

    /// <summary>The sandbox's extra load: small shapes of every kind in two rows along the corridor.</summary>
    private static void DrawBenchShape(int i)
    {
        // The same placement as in SandboxLoad.TopUp, so the two have to change together: shape 3
        // lies at x 3.6, z 3.5 before At mirrors it.
        var p = At(i % 2 == 0 ? -3.6f : 3.6f, 0.4f, 2f + i * 0.5f);
        const float s = 0.5f;
        switch (i % 7)
        {
            case 0: DrawCube(p, s, s, s, Bench); break;
            case 1: DrawSphereEx(p, s / 2f, 6, 12, Bench); break;
            case 2: DrawCylinder(p with { Y = p.Y - s / 2f }, s / 2f, s / 2f, s, 12, Bench); break;
            // The capsule's end points are the centres of its caps, so a radius of 0.25 at each
            // end makes it 1 tall in all.
            case 3: DrawCapsule(p with { Y = p.Y - s / 2f }, p with { Y = p.Y + s / 2f }, s / 2f, 12, 3, Bench); break;
            case 4: DrawPlane(p, new Vector2(s, s), Bench); break;
            case 5: DrawCylinder(p with { Y = p.Y - s / 2f }, 0f, s / 2f, s, 12, Bench); break;
            default: DrawWedge(p, s, Bench); break;
        }
    }

    /// <summary>A ramp, tall at the back and down to the floor at the front, from triangles.</summary>
    private static void DrawWedge(Vector3 centre, float size, Color color)
    {
        // The l corners lie at +X, which is the viewer's left when looking along +Z. Only the back
        // has top corners, so the slope runs from there to the front's lower edge.
        var h = size / 2f;
        Vector3 bbl = centre + new Vector3(h, -h, -h), bbr = centre + new Vector3(-h, -h, -h);
        Vector3 bfl = centre + new Vector3(h, -h, h), bfr = centre + new Vector3(-h, -h, h);
        Vector3 tbl = centre + new Vector3(h, h, -h), tbr = centre + new Vector3(-h, h, -h);
        DrawTriangle3D(bfl, bbl, bbr, color);
        DrawTriangle3D(bfl, bbr, bfr, color);
        DrawTriangle3D(bbl, tbl, tbr, color);
        DrawTriangle3D(bbl, tbr, bbr, color);
        DrawTriangle3D(bfl, bfr, tbr, color);
        DrawTriangle3D(bfl, tbr, tbl, color);
        DrawTriangle3D(bfl, tbl, bbl, color);
        DrawTriangle3D(bfr, bbr, tbr, color);
    }

    private void DrawLabels()
    {
        Rlgl.DisableBackfaceCulling();
        var camera = Camera;
        // The camera looks down at a slant, so its up vector is not square to the view; the two
        // cross products give axes that are, and the gate's label faces the viewer.
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
        Label("GATE", At(0f, 3.4f, GateZ), 0.9f, right, -up, Color.White);
        // Floor labels lie flat, reading from the camera's side, just above the floor.
        Label("+X", At(3.2f, 0.03f, 2.8f), 0.8f, -Vector3.UnitX, -Vector3.UnitZ, Color.White);
        Label("CONVOY RUSH", At(0f, 0.03f, 22f), 1.4f, -Vector3.UnitX, -Vector3.UnitZ, ColorAlpha(Color.White, 0.9f));
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Bold text centred on <paramref name="centre"/>, one line <paramref name="size"/> tall, its X along <paramref name="right"/> and its lines running down <paramref name="down"/>.</summary>
    private unsafe void Label(string text, Vector3 centre, float size, Vector3 right, Vector3 down, Color color)
    {
        var width = MeasureTextEx(_fonts.Bold, text, size, 0f).X;
        var normal = Vector3.Cross(right, down);
        // Maps text space to the world: x runs along right, y along down because raylib's text
        // grows downwards, and the last row moves the origin to the centre. Drawing from
        // (−width/2, −size/2) then centres the text there.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            down.X, down.Y, down.Z, 0f,
            normal.X, normal.Y, normal.Z, 0f,
            centre.X, centre.Y, centre.Z, 1f);
        Rlgl.PushMatrix();
        // Row vectors in memory are the column-major matrix rlgl expects.
        Rlgl.MultMatrixf(&basis.M11);
        DrawTextEx(_fonts.Bold, text, new Vector2(-width / 2f, -size / 2f), size, 0f, color);
        Rlgl.PopMatrix();
    }

    private void Burst(int segment)
    {
        _flipped[segment] = !_flipped[segment];
        var origin = At(0f, 0.6f, _rootZ + Spacing * segment);
        for (var i = 0; i < 40 && _particleCount < MaxParticles; i++)
        {
            // Directions point upwards only, and the added 0.01 keeps the vector from being zero,
            // which could not be normalised.
            var direction = Vector3.Normalize(new Vector3(Spread(), MathF.Abs(Spread()) + 0.01f, Spread()));
            var speed = 6f * (0.8f + 0.4f * _random.NextSingle());
            _particles[_particleCount++] = new Particle
            {
                Position = origin,
                Velocity = direction * speed,
                Color = Sparks[_random.Next(Sparks.Length)],
                Lifetime = 1.2f * (0.8f + 0.4f * _random.NextSingle()),
            };
        }
    }

    private float Spread() => _random.NextSingle() * 2f - 1f;

    private static Vector3 At(float x, float y, float z) => new(-x, y, z);

    /// <summary>
    /// The cast truncates: 0.42 × 255 = 107.1 becomes 107. Channels must stay within 0 to 1.
    /// </summary>
    private static Color Rgb(float r, float g, float b) => new((byte)(r * 255f), (byte)(g * 255f), (byte)(b * 255f), (byte)255);

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color Color;
        public float Age;
        public float Lifetime;
    }
}
