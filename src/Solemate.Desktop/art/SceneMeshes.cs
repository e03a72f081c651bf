using System.Numerics;
using Raylib_cs;
using static Solemate.Desktop.Art.ArtMath;

namespace Solemate.Desktop.Art;

/// <summary>The three meshes of a shelf cubby, each for one theme colour.</summary>
public sealed class ShelfCubbyData
{
    public required MeshData Body { get; init; }
    public required MeshData Back { get; init; }
    public required MeshData Stage { get; init; }
    /// <summary>Outer size (x, y, z).</summary>
    public required Vector3 Size { get; init; }
    /// <summary>Inner opening size (x, y, z) above the stage.</summary>
    public required Vector3 Inner { get; init; }

    public ShelfCubby Upload() => new(Body.Upload(), Back.Upload(), Stage.Upload(), Size, Inner);
}

/// <summary>An uploaded shelf cubby: origin in the middle of the stage's top (where pairs stand, y = 0),
/// front opening toward -z. Draw <see cref="Body"/>, <see cref="Back"/> and <see cref="Stage"/> with the
/// theme's main body, back wall and stage colours.</summary>
public readonly record struct ShelfCubby(Mesh Body, Mesh Back, Mesh Stage, Vector3 Size, Vector3 Inner)
{
    public void Unload()
    {
        Raylib.UnloadMesh(Body);
        Raylib.UnloadMesh(Back);
        Raylib.UnloadMesh(Stage);
    }
}

/// <summary>The tray: a mat with a rail and slot marks.</summary>
public sealed class TrayData
{
    public required MeshData Mat { get; init; }
    public required MeshData Marks { get; init; }
    /// <summary>Slot centres on the mat's top (y = 0), left to right.</summary>
    public required IReadOnlyList<Vector3> Slots { get; init; }

    public Tray Upload() => new(Mat.Upload(), Marks.Upload(), Slots);
}

/// <summary>An uploaded tray: origin in the middle of the mat's top (y = 0).</summary>
public readonly record struct Tray(Mesh Mat, Mesh Marks, IReadOnlyList<Vector3> Slots)
{
    public void Unload()
    {
        Raylib.UnloadMesh(Mat);
        Raylib.UnloadMesh(Marks);
    }
}

/// <summary>A cardboard shoe box: base, lid and a label quad for the icon.</summary>
public sealed class ShoeBoxData
{
    public required MeshData Base { get; init; }
    /// <summary>The lid, closed, in a frame whose origin is the hinge (its back top edge): place it at
    /// <see cref="LidHinge"/>; <c>Matrix4x4.CreateRotationX(a)</c> with a &gt; 0 lifts its front (opens it),
    /// a = 0 is closed.</summary>
    public required MeshData Lid { get; init; }
    /// <summary>A quad on the front face (facing -z) with texture coordinates for the model's icon
    /// (u left to right, v top to bottom, as Raylib textures load).</summary>
    public required MeshData Label { get; init; }
    public required Vector3 Size { get; init; }
    public required Vector3 LidHinge { get; init; }

    public ShoeBox Upload() => new(Base.Upload(), Lid.Upload(), Label.Upload(), Size, LidHinge);
}

/// <summary>An uploaded shoe box: origin at the middle of its bottom, front toward -z.</summary>
public readonly record struct ShoeBox(Mesh Base, Mesh Lid, Mesh Label, Vector3 Size, Vector3 LidHinge)
{
    /// <summary>A lid angle that reads as fully open.</summary>
    public const float OpenAngle = 1.95f;

    /// <summary>The lid's transform (System.Numerics convention) relative to the box for an opening angle.</summary>
    public Matrix4x4 LidTransform(float angle) => Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(LidHinge);

    public void Unload()
    {
        Raylib.UnloadMesh(Base);
        Raylib.UnloadMesh(Lid);
        Raylib.UnloadMesh(Label);
    }
}

/// <summary>
/// Scene meshes other than the shoes: shelf cubby, tray, shoe box, padlock, box cutter, coin, contact
/// shadow. All rounded, in the game frame (+x right, +y up, +z away from the camera).
/// </summary>
public static class SceneMeshes
{
    /// <summary>Cardboard colours for the box.</summary>
    public static readonly Color Cardboard = Rgb(200, 150, 96);
    public static readonly Color CardboardLid = Rgb(214, 166, 110);

    /// <summary>A shelf cubby of outer size <paramref name="width"/> × <paramref name="height"/> ×
    /// <paramref name="depth"/> with walls of <paramref name="wall"/>; origin at the middle of the stage top.</summary>
    public static ShelfCubbyData ShelfCubby(float width = 0.46f, float height = 0.36f, float depth = 0.66f, float wall = 0.04f)
    {
        float stageH = wall * 0.7f;
        float baseY = -(wall + stageH); // bottom of the cubby
        float r = wall * 0.45f;
        var body = new MeshData();
        float innerH = height - 2 * wall - stageH;
        // The body's shading runs along z only, and only over the back half (see its Shade below): only there does z
        // need splits.
        var slab = new Vector3(width, wall, depth);
        var top = Matrix4x4.CreateTranslation(0, baseY + height - wall / 2, 0);
        var bottom = Matrix4x4.CreateTranslation(0, baseY + wall / 2, 0);
        // Sides. Their top and bottom ends lie inside or on the top and bottom, which reach across the full width:
        // the ends' faces are left out, and so are the rounded rims there, which no ray reaches before the slab.
        var post = new Vector3(wall, height, depth);
        var sides = new[] { Matrix4x4.CreateTranslation(-(width - wall) / 2, baseY + height / 2, 0), Matrix4x4.CreateTranslation((width - wall) / 2, baseY + height / 2, 0) };
        foreach (var at in sides)
        {
            var side = MeshFactory.RoundedBox(post, r, 2, splitAxes: 0b100, skipFaces: 0b1100, splitFrom: 0f).Transform(at);
            body.Append(side.DropInside(p => MeshFactory.InRoundedBox(p, slab, r, top)).DropInside(p => MeshFactory.InRoundedBox(p, slab, r, bottom)));
        }
        body.Append(MeshFactory.RoundedBox(slab, r, 2, splitAxes: 0b100, splitFrom: 0f), top);
        body.Append(MeshFactory.RoundedBox(slab, r, 2, splitAxes: 0b100, splitFrom: 0f), bottom);
        // A soft front frame lip, a touch proud of the box.
        float lip = wall * 0.35f;
        var lipPath = MeshFactory.RoundedRect(width - wall, height - wall, wall * 1.2f, 6)
            .Select(p => new Vector3(p.X, baseY + height / 2 + p.Y, -depth / 2)).ToList();
        body.Append(MeshFactory.Tube(lipPath, true, wall * 1.05f, lip * 2, Vector3.UnitZ, 10, false));
        body.Shade((p, n, c) => Scale(c, 0.9f + 0.1f * SmoothStep(-depth / 2, 0, -p.Z)));

        var back = MeshFactory.RoundedBox(new Vector3(width - 2 * wall + 0.01f, height - 2 * wall + 0.01f, wall * 0.6f), wall * 0.25f, 2, splitAxes: 0b010)
            .Transform(Matrix4x4.CreateTranslation(0, baseY + height / 2, depth / 2 - wall * 0.3f));
        // Darker toward the bottom corners: a cheap ambient occlusion.
        back.Shade((p, n, c) => Scale(c, 0.82f + 0.18f * SmoothStep(baseY + wall, baseY + height * 0.7f, p.Y)));
        // Its edges reach a little into the walls, top and bottom: what lies wholly inside one of them never shows.
        back = back.DropInside(p => MeshFactory.InRoundedBox(p, slab, r, top)).DropInside(p => MeshFactory.InRoundedBox(p, slab, r, bottom))
            .DropInside(p => MeshFactory.InRoundedBox(p, post, r, sides[0])).DropInside(p => MeshFactory.InRoundedBox(p, post, r, sides[1]));

        float stageW = width - 2 * wall - 0.012f;
        float stageD = depth - wall * 0.6f - 0.01f;
        float stageZ = -0.005f - wall * 0.3f + 0.005f;
        // Its shading runs along z behind a fifth of its depth only: in front of that, splits change nothing.
        var stage = MeshFactory.RoundedBox(new Vector3(stageW, stageH + 0.01f, stageD), MathF.Min(stageH * 0.6f, 0.02f), 2, splitAxes: 0b100, splitFrom: stageD * 0.2f - stageZ)
            .Transform(Matrix4x4.CreateTranslation(0, -(stageH + 0.01f) / 2, stageZ))
            // It sits a little sunk into the bottom: what lies in there never shows.
            .DropInside(p => MeshFactory.InRoundedBox(p, slab, r, bottom));
        stage.Shade((p, n, c) => Scale(c, 0.86f + 0.14f * (1 - SmoothStep(stageD * 0.2f, stageD / 2, p.Z))));
        return new ShelfCubbyData
        {
            Body = body,
            Back = back,
            Stage = stage,
            Size = new Vector3(width, height, depth),
            Inner = new Vector3(width - 2 * wall, innerH, depth - wall * 0.6f),
        };
    }

    /// <summary>The tray: a soft mat with a rail along the back and <paramref name="slots"/> rounded slot
    /// marks <paramref name="spacing"/> apart; origin at the middle of the mat top.</summary>
    public static TrayData Tray(int slots = 4, float spacing = 0.32f, float slotWidth = 0.28f, float slotDepth = 0.32f)
    {
        float width = slots * spacing + 0.06f;
        float depth = slotDepth + 0.1f;
        const float thick = 0.035f;
        var mat = MeshFactory.RoundedBox(new Vector3(width, thick, depth), 0.016f, 4, splitAxes: 0b010).Transform(Matrix4x4.CreateTranslation(0, -thick / 2, 0));
        mat.Shade((p, n, c) => Scale(c, 0.88f + 0.12f * SmoothStep(-thick, 0, p.Y)));
        var rail = MeshFactory.Capsule(new Vector3(-width / 2 + 0.03f, 0.012f, depth / 2 - 0.025f), new Vector3(width / 2 - 0.03f, 0.012f, depth / 2 - 0.025f), 0.018f, 14, 5);
        mat.Append(rail);
        var marks = new MeshData();
        var centers = new List<Vector3>();
        for (int i = 0; i < slots; i++)
        {
            float x = (i - (slots - 1) / 2f) * spacing;
            var c = new Vector3(x, 0, -0.015f);
            centers.Add(c);
            var ring = MeshFactory.RoundedRect(slotWidth, slotDepth - 0.04f, 0.04f, 6).Select(p => new Vector3(c.X + p.X, 0.001f, c.Z + p.Y)).ToList();
            marks.Append(MeshFactory.Tube(ring, true, 0.012f, 0.005f, Vector3.UnitY, 8, false));
        }
        return new TrayData { Mat = mat, Marks = marks, Slots = centers };
    }

    /// <summary>A cardboard shoe box (x × y × z) with a lid and an icon label on its front.</summary>
    public static ShoeBoxData ShoeBox(float width = 0.3f, float height = 0.13f, float depth = 0.34f)
    {
        const float wall = 0.008f;
        const float gap = 0.0025f;
        const float lidThick = 0.01f;
        const float skirt = 0.028f;
        const float r = 0.0035f;
        var b = new MeshData();
        b.Append(MeshFactory.RoundedBox(new Vector3(width, wall, depth), r, 2, splitAxes: 0), Matrix4x4.CreateTranslation(0, wall / 2, 0));
        foreach (var sz in new[] { -1f, 1f })
            b.Append(MeshFactory.RoundedBox(new Vector3(width, height, wall), r, 2, splitAxes: 0), Matrix4x4.CreateTranslation(0, height / 2, sz * (depth - wall) / 2));
        foreach (var sx in new[] { -1f, 1f })
            b.Append(MeshFactory.RoundedBox(new Vector3(wall, height, depth), r, 2, splitAxes: 0), Matrix4x4.CreateTranslation(sx * (width - wall) / 2, height / 2, 0));
        b.Shade((p, n, c) => Scale(c, p.Y < height - 0.002f && MathF.Abs(n.Y) < 0.5f ? 0.95f : 1f));

        // Lid in hinge frame: hinge at the back top edge, lid reaching toward -z.
        float lw = width + 2 * gap + 2 * wall, ld = depth + 2 * gap + 2 * wall;
        var lid = new MeshData();
        var z0 = -ld / 2;
        lid.Append(MeshFactory.RoundedBox(new Vector3(lw, lidThick, ld), r * 1.2f, 2, splitAxes: 0), Matrix4x4.CreateTranslation(0, lidThick / 2, z0));
        foreach (var sz in new[] { -1f, 1f })
            lid.Append(MeshFactory.RoundedBox(new Vector3(lw, skirt, wall), r, 2, splitAxes: 0), Matrix4x4.CreateTranslation(0, lidThick - skirt / 2, z0 + sz * (ld - wall) / 2));
        foreach (var sx in new[] { -1f, 1f })
            lid.Append(MeshFactory.RoundedBox(new Vector3(wall, skirt, ld), r, 2, splitAxes: 0), Matrix4x4.CreateTranslation(sx * (lw - wall) / 2, lidThick - skirt / 2, z0));
        // A paper band across the lid.
        lid.Append(MeshFactory.RoundedBox(new Vector3(lw * 0.22f, lidThick + 0.002f, ld + 0.002f), 0.002f, 1, splitAxes: 0).SetColor(Gray(0.86f)),
            Matrix4x4.CreateTranslation(lw * 0.22f, lidThick / 2 + 0.0005f, z0));
        var hinge = new Vector3(0, height - skirt + lidThick + 0.006f, ld / 2);

        // Label quad on the front face, under the lid skirt.
        float labelH = (height - skirt) * 0.94f;
        float labelW = MathF.Min(width * 0.7f, labelH);
        float cy = (height - skirt) / 2 + 0.002f;
        float fz = -depth / 2 - 0.0015f;
        var label = new MeshData();
        var nrm = -Vector3.UnitZ;
        int i0 = label.AddVertex(new Vector3(-labelW / 2, cy + labelH / 2, fz), nrm, Color.White, new Vector2(0, 0));
        int i1 = label.AddVertex(new Vector3(labelW / 2, cy + labelH / 2, fz), nrm, Color.White, new Vector2(1, 0));
        int i2 = label.AddVertex(new Vector3(labelW / 2, cy - labelH / 2, fz), nrm, Color.White, new Vector2(1, 1));
        int i3 = label.AddVertex(new Vector3(-labelW / 2, cy - labelH / 2, fz), nrm, Color.White, new Vector2(0, 1));
        label.AddTriangle(i0, i1, i2);
        label.AddTriangle(i0, i2, i3);
        label.OrientTowards(0, nrm);
        return new ShoeBoxData { Base = b, Lid = lid, Label = label, Size = new Vector3(width, height, depth), LidHinge = hinge };
    }

    /// <summary>A padlock facing -z, standing on y = 0: body, shackle, keyhole.</summary>
    public static ModelData Padlock(float size = 0.12f)
    {
        float w = size, h = size * 0.82f, d = size * 0.42f;
        var body = MeshFactory.RoundedBox(new Vector3(w, h, d), size * 0.14f, 4).Transform(Matrix4x4.CreateTranslation(0, h / 2, 0));
        body.Shade((p, n, c) => Scale(c, 0.85f + 0.15f * SmoothStep(0, h, p.Y)));
        float sr = w * 0.3f, tr = size * 0.065f;
        var path = new List<Vector3>();
        path.Add(new Vector3(-sr, h * 0.7f, 0));
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * (1 - i / 16f);
            path.Add(new Vector3(sr * MathF.Cos(a), h + size * 0.2f + sr * MathF.Sin(a), 0));
        }
        path.Add(new Vector3(sr, h * 0.7f, 0));
        var shackle = MeshFactory.Tube(MeshFactory.SmoothPath(path, false, 2), false, tr * 2, tr * 2, Vector3.UnitZ, 12, true);
        var keyhole = new MeshData();
        var kz = -d / 2 - 0.001f;
        keyhole.Append(MeshFactory.Cylinder(size * 0.07f, 0.004f, 0.001f, 20).Transform(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, h * 0.52f, kz + 0.003f)));
        keyhole.Append(MeshFactory.RoundedBox(new Vector3(size * 0.05f, size * 0.16f, 0.004f), 0.0015f, 1), Matrix4x4.CreateTranslation(0, h * 0.4f, kz + 0.0015f));
        var plate = MeshFactory.Cylinder(size * 0.13f, 0.006f, 0.0025f, 28).Transform(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, h * 0.47f, -d / 2 + 0.004f));
        plate.Transform(Matrix4x4.CreateTranslation(0, 0, -0.0005f));
        return new ModelData("Padlock", new[]
        {
            new PartData(body, Rgb(246, 190, 60)),
            new PartData(shackle, Rgb(200, 206, 216)),
            new PartData(plate, Rgb(255, 222, 120)),
            new PartData(keyhole, Rgb(70, 52, 40)),
        });
    }

    /// <summary>A box cutter lying along x, blade toward +x, facing -z, centred.</summary>
    public static ModelData BoxCutter(float length = 0.2f)
    {
        float l = length * 0.72f, h = length * 0.2f, d = length * 0.11f;
        var handle = MeshFactory.RoundedBox(new Vector3(l, h, d), h * 0.42f, 4);
        handle.Shade((p, n, c) => Scale(c, 0.86f + 0.14f * SmoothStep(-h / 2, h / 2, p.Y)));
        var grip = new MeshData();
        for (int i = 0; i < 4; i++)
        {
            float x = -l * 0.36f + i * l * 0.11f;
            grip.Append(MeshFactory.Capsule(new Vector3(x, -h * 0.28f, -d / 2 - 0.001f), new Vector3(x, h * 0.28f, -d / 2 - 0.001f), h * 0.09f, 10, 3));
        }
        // Slider button on top.
        grip.Append(MeshFactory.RoundedBox(new Vector3(l * 0.16f, h * 0.28f, d * 0.5f), h * 0.1f, 2), Matrix4x4.CreateTranslation(l * 0.12f, h * 0.5f, 0));
        // Blade: a sharp trapezoid, extruded thin, in the x-y plane.
        float bl = length * 0.3f, bh = h * 0.62f;
        var outline = new List<Vector2>
        {
            new(0, -bh / 2), new(bl * 0.75f, -bh / 2), new(bl, bh / 2), new(0, bh / 2),
        };
        // Extrude works in x-z; build there (z as y) and rotate the extrusion axis onto z.
        var blade = MeshFactory.Extrude(outline.Select(p => new Vector2(p.X, -p.Y)).ToList(), -0.002f, 0.002f, 0.0008f, 1, false);
        blade.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(l / 2 - h * 0.3f, 0, 0));
        var blade2 = blade.Clone();
        var lines = new MeshData();
        for (int i = 1; i <= 2; i++)
        {
            float x = l / 2 - h * 0.3f + bl * 0.28f * i;
            lines.Append(MeshFactory.RoundedBox(new Vector3(0.0015f, bh * 0.9f, 0.0052f), 0.0006f, 1), Matrix4x4.CreateTranslation(x, 0, 0));
        }
        blade2.Append(lines.SetColor(Gray(0.72f)));
        return new ModelData("BoxCutter", new[]
        {
            new PartData(handle, Rgb(255, 196, 40)),
            new PartData(grip, Rgb(64, 64, 76)),
            new PartData(blade2, Rgb(214, 222, 232)),
        });
    }

    /// <summary>A gold coin facing -z (its face toward the camera) with an embossed star, centred.</summary>
    public static ModelData Coin(float radius = 0.05f)
    {
        float t = radius * 0.22f, rim = radius * 0.16f, b = t * 0.35f;
        var profile = new List<Vector2> { new(0, -t / 2 + t * 0.12f), new(radius - rim, -t / 2 + t * 0.12f), new(radius - rim * 0.7f, -t / 2) };
        profile.AddRange(MeshFactory.Arc(new Vector2(radius - b, -t / 2 + b), b, -MathF.PI / 2, 0, 3));
        profile.AddRange(MeshFactory.Arc(new Vector2(radius - b, t / 2 - b), b, 0, MathF.PI / 2, 3));
        profile.Add(new Vector2(radius - rim * 0.7f, t / 2));
        profile.Add(new Vector2(radius - rim, t / 2 - t * 0.12f));
        profile.Add(new Vector2(0, t / 2 - t * 0.12f));
        var coin = MeshFactory.Lathe(profile, 40);
        var star = MeshFactory.Extrude(MeshFactory.StarOutline(radius * 0.5f, radius * 0.22f, 5), t / 2 - t * 0.12f - 0.001f, t / 2 + t * 0.1f, 0.001f, 1, false);
        var faceUp = Matrix4x4.CreateRotationX(-MathF.PI / 2);
        coin.Transform(faceUp);
        star.Transform(faceUp);
        return new ModelData("Coin", new[] { new PartData(coin, Rgb(250, 196, 52)), new PartData(star, Rgb(255, 226, 120)) });
    }

    /// <summary>A soft contact shadow: a flat disc on y = 0.001 with vertex alpha fading out; draw it black
    /// with alpha blending, depth writes off, before the object.</summary>
    public static MeshData ContactShadow(float radiusX = 0.16f, float radiusZ = 0.18f, float opacity = 0.3f, int seg = 32)
    {
        var m = new MeshData();
        const int rings = 6;
        int c = m.AddVertex(new Vector3(0, 0.001f, 0), Vector3.UnitY, new Color((byte)0, (byte)0, (byte)0, ToByte(opacity * 255)));
        for (int r = 1; r <= rings; r++)
        {
            float f = r / (float)rings;
            float a = opacity * (1 - SmoothStep(0.25f, 1f, f));
            for (int i = 0; i < seg; i++)
            {
                float ang = 2 * MathF.PI * i / seg;
                m.AddVertex(new Vector3(radiusX * f * MathF.Cos(ang), 0.001f, radiusZ * f * MathF.Sin(ang)), Vector3.UnitY, new Color((byte)0, (byte)0, (byte)0, ToByte(a * 255)));
            }
        }
        for (int i = 0; i < seg; i++) m.AddTriangle(c, 1 + i, 1 + (i + 1) % seg);
        for (int r = 1; r < rings; r++)
        {
            int s0 = 1 + (r - 1) * seg, s1 = 1 + r * seg;
            for (int i = 0; i < seg; i++)
            {
                int i1 = (i + 1) % seg;
                m.AddTriangle(s0 + i, s1 + i, s1 + i1);
                m.AddTriangle(s0 + i, s1 + i1, s0 + i1);
            }
        }
        m.OrientTowards(0, Vector3.UnitY);
        return m;
    }
}
