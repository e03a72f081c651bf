using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Art;

namespace Solemate.Desktop.Rendering;

/// <summary>The mesh ids the game's templates and scene data name.</summary>
public static class MeshIds
{
    public const int ShoeCount = 10;
    public const string ShoePrefix = "shoe-";
    public const string BoxBody = "box-body";
    public const string BoxLid = "box-lid";
    public const string ShelfMain = "shelf-main";
    public const string ShelfBack = "shelf-back";
    public const string ShelfStage = "shelf-stage";
    public const string Tray = "tray";
    public const string SlotMark = "slot-mark";
    public const string Padlock = "padlock";
    public const string Cutter = "cutter";
    public const string Coin = "coin";

    public static string Shoe(int index) => ShoePrefix + index.ToString(CultureInfo.InvariantCulture);

    public static IReadOnlyList<string> All { get; } = BuildAll();

    static string[] BuildAll()
    {
        var ids = new List<string>();
        for (int i = 0; i < ShoeCount; i++) ids.Add(Shoe(i));
        ids.AddRange([BoxBody, BoxLid, ShelfMain, ShelfBack, ShelfStage, Tray, SlotMark, Padlock, Cutter, Coin]);
        return ids.ToArray();
    }
}

/// <summary>
/// What one mesh id draws: coloured parts, a fix-up from the art's own frame into the frame the templates
/// assume, and an optional soft contact shadow in that frame.
/// </summary>
public sealed class MeshEntry(IReadOnlyList<ShoePart> parts, Matrix4x4 local, bool useMaterialOnly, Vector3 shadowCenter, Vector2 shadowRadii)
{
    public IReadOnlyList<ShoePart> Parts { get; } = parts;
    /// <summary>Applied before the object's world matrix (row vectors).</summary>
    public Matrix4x4 Local { get; } = local;
    /// <summary>Parts drawn white so the material's colour alone decides (shelves, boxes).</summary>
    public bool UseMaterialOnly { get; } = useMaterialOnly;
    /// <summary>In the object's own frame (after <see cref="Local"/>), like the radii.</summary>
    public Vector3 ShadowCenter { get; } = shadowCenter;
    /// <summary>Half-sizes of the shadow ellipse along x and z; zero draws none.</summary>
    public Vector2 ShadowRadii { get; } = shadowRadii;
    public bool HasShadow => ShadowRadii.X > 0f;
    /// <summary>Coarser versions of <see cref="Parts"/>, each with the grid cell it was simplified to, finest first.</summary>
    public IReadOnlyList<MeshLod> Lods { get; init; } = [];

    /// <summary>The coarsest parts whose grid cell still looks no bigger than <paramref name="maxCellPixels"/> at <paramref name="pixelsPerUnit"/>.</summary>
    public IReadOnlyList<ShoePart> PartsFor(float pixelsPerUnit, float maxCellPixels)
    {
        var parts = Parts;
        for (int i = 0; i < Lods.Count && Lods[i].Cell * pixelsPerUnit <= maxCellPixels; i++) parts = Lods[i].Parts;
        return parts;
    }
}

/// <summary>A simplified version of a mesh's parts and the grid cell, in the mesh's units, it was simplified to.</summary>
public sealed record MeshLod(float Cell, IReadOnlyList<ShoePart> Parts);

/// <summary>
/// The one table from mesh ids to the art's meshes. Frames the templates assume: a shoe stands on y = 0 with
/// its toe along +z; the box body is a unit cube around its origin, front toward -z, with the lid hinged at
/// its top back edge (0, 0.5, 0.5); a shelf's origin is the front edge of its stage top, the cubby reaching
/// back along +z; the tray's origin is the line of slot positions, pairs standing just behind it.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    public const float ShelfWidth = 0.58f, ShelfHeight = 0.44f, ShelfDepth = 0.72f, ShelfWall = 0.035f;
    /// <summary>From the cubby art's frame (its middle) to a shelf's (the front edge of its stage top).</summary>
    public static readonly Matrix4x4 ShelfLocal = Matrix4x4.CreateTranslation(0f, 0f, ShelfDepth / 2f - 0.05f);
    // Shelf items live in the shelf object's units (about 0.26 of the world's); the cutter lies on the stage.
    public static readonly Matrix4x4 CutterLocal = Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0f, 0.09f, 0f);
    // The padlock hangs in front of its shelf around its own middle.
    public static readonly Matrix4x4 PadlockLocal = Matrix4x4.CreateTranslation(0f, -0.05f, 0f);
    public const float ShoeScale = 1.1f;
    public const float ShoeSplay = 0.14f;
    /// <summary>Grid cell, in metres, the shoes are simplified to: 2.1 to 2.6 pixels where a 540 x 960 window shows them.</summary>
    public const float ShoeDetail = 0.007f;
    /// <summary>
    /// How far, in the shoe's own units, folding edges may move its clustered surface: about a pixel on the front
    /// shelves of a 540 x 960 window, where the shading moves by a level or two and no outline, lace or stripe goes.
    /// Coarser levels fold in proportion to their cell.
    /// </summary>
    public const float ShoeFoldError = 0.004f;
    /// <summary>Coarser cells for shoes seen smaller than that, as in a smaller window.</summary>
    static readonly float[] ShoeLodCells = [0.0085f, 0.010f, 0.014f, 0.028f];
    /// <summary>
    /// A coarser level is drawn while its grid cell looks no bigger than the finest level's does on the back shelves
    /// of a 540 x 960 window: smaller pictures get the same look for fewer triangles, and that window's picture stays
    /// as it is (a coarser cell there loses a sneaker's toe stripe).
    /// </summary>
    public const float MaxCellPixels = 2.1f;
    public const int TraySlots = 4;
    public const float TraySpacing = 0.38f;

    public static readonly Matrix4x4 ShoeLocal = Matrix4x4.CreateScale(-ShoeScale, ShoeScale, ShoeScale) * Matrix4x4.CreateRotationY(MathF.PI - ShoeSplay);

    readonly Dictionary<string, MeshEntry> entries = new(StringComparer.Ordinal);
    readonly List<ArtModel> models = new();
    readonly List<Mesh> meshes = new();

    public MeshLibrary()
    {
        var shoes = new List<ShoeModel>();
        var shoeLods = new List<MeshLod[]>();
        foreach (var data in Interlocked.Exchange(ref preparing, null)?.GetAwaiter().GetResult() ?? BuildShoes())
        {
            var parts = new List<ShoePart>();
            foreach (var part in data.Levels[0]) parts.Add(new ShoePart(part.Mesh.Upload(), part.Color));
            shoes.Add(new ShoeModel(data.Name, parts));
            var lods = new MeshLod[ShoeLodCells.Length];
            for (int l = 0; l < lods.Length; l++)
            {
                var coarse = new List<ShoePart>();
                foreach (var part in data.Levels[l + 1])
                {
                    var uploaded = part.Mesh.Upload();
                    Track(uploaded);
                    coarse.Add(new ShoePart(uploaded, part.Color));
                }
                lods[l] = new MeshLod(ShoeLodCells[l], coarse);
            }
            shoeLods.Add(lods);
        }
        models.AddRange(shoes);
        // The pair puts its unmirrored shoe on the right; drawn as a left foot turned toe-first to the camera and
        // splayed a little, the two shoes show their fronts and their arches face each other.
        var shoeLocal = ShoeLocal;
        for (int i = 0; i < MeshIds.ShoeCount; i++)
        {
            var model = shoes[i % shoes.Count];
            entries[MeshIds.Shoe(i)] = new MeshEntry(model.Parts, shoeLocal, false, new Vector3(0f, 0.003f, 0f), new Vector2(0.105f, 0.2f))
            {
                Lods = shoeLods[i % shoes.Count],
            };
        }

        var scene = Interlocked.Exchange(ref preparingScene, null)?.GetAwaiter().GetResult() ?? BuildScene();
        var box = (Base: scene.BoxBase.Upload(), Lid: scene.BoxLid.Upload(), scene.Box.Size, scene.Box.LidHinge);
        Track(box.Base, box.Lid);
        var boxScale = Matrix4x4.CreateScale(1f / box.Size.X, 1f / box.Size.Y, 1f / box.Size.Z);
        entries[MeshIds.BoxBody] = new MeshEntry([new ShoePart(box.Base, White)],
            Matrix4x4.CreateTranslation(0f, -box.Size.Y / 2f, 0f) * boxScale, true, new Vector3(0f, -0.495f, 0f), new Vector2(0.62f, 0.6f));
        // The art hinges its lid a little under the top edge; the templates hinge it on the edge itself.
        entries[MeshIds.BoxLid] = new MeshEntry([new ShoePart(box.Lid, White)],
            Matrix4x4.CreateTranslation(0f, box.LidHinge.Y - box.Size.Y, 0f) * boxScale, true, default, default);

        var shelfBody = scene.ShelfBody.Upload();
        var shelfBack = scene.ShelfBack.Upload();
        var shelfStage = scene.ShelfStage.Upload();
        Track(shelfBody, shelfBack, shelfStage);
        entries[MeshIds.ShelfMain] = new MeshEntry([new ShoePart(shelfBody, White)], ShelfLocal, true, default, default);
        entries[MeshIds.ShelfBack] = new MeshEntry([new ShoePart(shelfBack, White)], ShelfLocal, true, default, default);
        entries[MeshIds.ShelfStage] = new MeshEntry([new ShoePart(shelfStage, White)], ShelfLocal, true, default, default);

        var trayMat = scene.TrayMat.Upload();
        Track(trayMat);
        var trayLocal = Matrix4x4.CreateTranslation(0f, 0f, 0.16f);
        entries[MeshIds.Tray] = new MeshEntry([new ShoePart(trayMat, White)], trayLocal, true, default, default);
        var markMesh = scene.SlotMark.Upload();
        Track(markMesh);
        entries[MeshIds.SlotMark] = new MeshEntry([new ShoePart(markMesh, White)], trayLocal, true, default, default);

        AddModel(MeshIds.Padlock, scene.Padlock, PadlockLocal, default);
        AddModel(MeshIds.Cutter, scene.Cutter, CutterLocal, new Vector2(0.45f, 0.16f));
        AddModel(MeshIds.Coin, scene.Coin, Matrix4x4.Identity, default);
    }

    /// <summary>The scene's other meshes, built, folded and in the scene shader's vertex format, not yet on the GPU.</summary>
    sealed record SceneData(ShoeBoxData Box, MeshData BoxBase, MeshData BoxLid, MeshData ShelfBody, MeshData ShelfBack, MeshData ShelfStage,
        MeshData TrayMat, MeshData SlotMark, MeshData Padlock, MeshData Cutter, MeshData Coin);

    static Task<SceneData>? preparingScene;

    static SceneData BuildScene()
    {
        // Folding the small things' edges is most of the work: each goes to a core of its own.
        // One draw per model: its parts go into one mesh whose vertices carry their colours.
        var padlock = Task.Run(() => SceneShader.Merge(Fold(SceneMeshes.Padlock()).Parts));
        var cutter = Task.Run(() => SceneShader.Merge(Fold(SceneMeshes.BoxCutter()).Parts));
        var coin = Task.Run(() => SceneShader.Merge(Fold(SceneMeshes.Coin()).Parts));
        var cubbyData = SceneMeshes.ShelfCubby(ShelfWidth, ShelfHeight, ShelfDepth, ShelfWall);
        // The tray body is one unit wide: the scene stretches it along x to its row of slots.
        // Normals turned as if the tray were squeezed to half its width keep every face seen at any stretch from half up.
        var trayNormals = Matrix4x4.CreateScale(2f, 1f, 1f);
        var mark = SceneMeshes.Tray(1, TraySpacing, 0.33f, 0.34f);
        var box = SceneMeshes.ShoeBox();
        // Meshes the draw's colour alone colours, in the scene shader's vertex format.
        static MeshData Plain(MeshData mesh) => SceneShader.Merge(mesh);
        return new SceneData(box, Plain(box.Base), Plain(box.Lid),
            Plain(HiddenFaces.Drop(cubbyData.Body, ShelfLocal)), Plain(HiddenFaces.Drop(cubbyData.Back, ShelfLocal)), Plain(HiddenFaces.Drop(cubbyData.Stage, ShelfLocal)),
            Plain(HiddenFaces.Drop(SceneMeshes.Tray(TraySlots, (1f - 0.06f) / TraySlots, 0.2f, 0.34f).Mat, trayNormals)), Plain(HiddenFaces.Drop(mark.Marks, trayNormals)),
            padlock.GetAwaiter().GetResult(), cutter.GetAwaiter().GetResult(), coin.GetAwaiter().GetResult());
    }

    /// <summary>A shoe model's parts simplified for each level of detail, finest first, not yet on the GPU.</summary>
    public sealed record ShoeMeshes(string Name, List<PartData>[] Levels);

    static Task<List<ShoeMeshes>>? preparing;

    /// <summary>
    /// Starts building the shoes' and the scene's meshes on other threads, e.g. while the window opens; the next library
    /// made takes them. Only the upload needs the window's GL context. With a data folder the shoes are kept there for
    /// this build, and read back on later starts.
    /// </summary>
    public static void StartPreparing(string? dataFolder = null)
    {
        preparingScene ??= Task.Run(BuildScene);
        preparing ??= Task.Run(() =>
        {
            var folder = ArtCache.FolderFor(dataFolder, FontLibrary.FindFiles().Bold);
            if (KeptShoes.Read(folder) is { } kept) return kept;
            var built = BuildShoes();
            KeptShoes.Write(folder, built);
            return built;
        });
    }

    static List<ShoeMeshes> BuildShoes()
    {
        // Each model is work of its own: spread over the cores while the window opens.
        var result = new ShoeMeshes[ShoeModels.Names.Count];
        Parallel.For(0, result.Length, i => result[i] = BuildShoe(ShoeModels.BuildData(ShoeModels.Names[i])));
        return [.. result];
    }

    public static ShoeMeshes BuildShoe(ModelData data)
    {
        var levels = new List<PartData>[ShoeLodCells.Length + 1];
        for (int l = 0; l < levels.Length; l++)
        {
            float cell = l == 0 ? ShoeDetail : ShoeLodCells[l - 1];
            levels[l] = new List<PartData>();
            foreach (var part in data.Parts)
            {
                // The grid leaves smooth stretches as finely cut as the rest: folding edges thins them out.
                var folded = EdgeCollapse.Simplify(MeshSimplifier.Cluster(part.Mesh, cell), ShoeFoldError * cell / ShoeDetail);
                // Shoes stand upright in front of the camera: their soles and heel backs are never seen.
                var mesh = HiddenFaces.Drop(folded, ShoeLocal);
                // A part left without a triangle (too small for a coarse cell, or all out of sight) is unseen.
                if (mesh.Indices.Count == 0) continue;
                levels[l].Add(new PartData(mesh, part.Color));
            }
            // One draw per shoe: the parts go into one mesh whose vertices carry their colours.
            if (levels[l].Count > 0) levels[l] = [new PartData(SceneShader.Merge(levels[l]), White)];
        }
        return new ShoeMeshes(data.Name, levels);
    }

    /// <summary>Scene meshes fold edges by this share of their size: under a pixel wherever they show.</summary>
    const float SceneFoldShare = 0.005f;

    static MeshData Fold(MeshData mesh, float size) => EdgeCollapse.Simplify(mesh, size * SceneFoldShare);

    static ModelData Fold(ModelData model)
    {
        var (min, max) = model.Bounds();
        float size = MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z));
        return new ModelData(model.Name, model.Parts.Select(p => p with { Mesh = Fold(p.Mesh, size) }).ToList());
    }

    public bool TryGet(string id, out MeshEntry entry) => entries.TryGetValue(id, out entry!);

    static readonly Color White = new(255, 255, 255, 255);

    /// <summary>A model of several coloured parts drawn in one call.</summary>
    void AddModel(string id, MeshData merged, Matrix4x4 local, Vector2 shadow)
    {
        var mesh = merged.Upload();
        Track(mesh);
        entries[id] = new MeshEntry([new ShoePart(mesh, White)], local, false, new Vector3(0f, 0.002f, 0f), shadow);
    }

    void Track(params Mesh[] list) => meshes.AddRange(list);

    public void Dispose()
    {
        foreach (var m in models) m.Unload();
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        models.Clear();
        meshes.Clear();
        entries.Clear();
    }
}
