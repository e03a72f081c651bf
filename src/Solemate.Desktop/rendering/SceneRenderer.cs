using System.Numerics;
using Raylib_cs;
using Solemate.Desktop.Art;
using Solemate.Platform;
using GameCamera = Solemate.Platform.Camera;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Solemate.Desktop.Rendering;

/// <summary>
/// Draws a scene each frame: lit meshes, contact shadows, sprites, trails and particle bursts in 3D, then
/// world text and the user-interface canvases on top. It walks the graph once per frame, keeps what it
/// needs between frames in tables keyed by component, and reuses its lists, so a frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    struct MeshItem(MeshRenderer renderer, Matrix4x4 world, int order)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Matrix4x4 World = world;
        public readonly int Order = order;
        public float Depth;
    }

    /// <summary>Nearest first, graph order among equals, so the picture is the one graph order would give.</summary>
    static bool Before(in MeshItem a, in MeshItem b) => a.Depth != b.Depth ? a.Depth < b.Depth : a.Order < b.Order;

    readonly struct SpriteItem(SpriteRenderer renderer, Matrix4x4 world)
    {
        public readonly SpriteRenderer Renderer = renderer;
        public readonly Matrix4x4 World = world;
    }

    readonly struct TextItem(WorldText text, Vector3 position)
    {
        public readonly WorldText Text = text;
        public readonly Vector3 Position = position;
    }

    readonly MeshLibrary meshes;
    readonly SpriteLibrary sprites;
    readonly FontLibrary fonts;
    readonly SceneShader shader = new();
    readonly MissingAssets missing;
    readonly UiRenderer ui;
    readonly TrailRibbons trails = new();
    readonly ParticleBursts particles = new();
    // Room from the start for what the fullest board shows at once (a lock opened, every box and effect on screen),
    // so that such a frame in play grows none of these.
    const int ItemsAhead = 256, EffectsAhead = 64;
    readonly Dictionary<ParticleEffect, int> playCounts = new(EffectsAhead);
    readonly Dictionary<WorldText, TextLayout> worldTexts = new();
    readonly Dictionary<ParticleEffect, double> nextGlint = new(EffectsAhead);
    const double GlintInterval = 0.45;
    readonly List<ParticleEffect> staleEffects = new(EffectsAhead);
    readonly List<WorldText> staleTexts = new(LayoutsAhead);
    // Layouts of texts gone (and made ahead), for the texts that come: the counts on boxes taken from those kept for
    // recycling are new to the renderer each time they show.
    readonly Stack<TextLayout> spareLayouts = new(2 * LayoutsAhead);
    const int LayoutsAhead = 32;
    readonly List<MeshItem> meshItems = new(ItemsAhead);
    // Room for the box icons of the boxes in flight, so the first box adds none.
    readonly List<SpriteItem> spriteItems = new(EffectsAhead);
    readonly List<TextItem> textItems = new(EffectsAhead);
    readonly List<Canvas> canvases = new(EffectsAhead);
    readonly Mesh quad;
    readonly MeshData shadowDisc;
    readonly Vector3[] shadowCorners;
    RMaterial litMaterial, flatMaterial;
    readonly Texture2D white;
    Scene? lastScene;
    double lastTime;
    float pixelsPerUnitAtOne;
    long frame;

    public SceneRenderer(MeshLibrary meshes, SpriteLibrary sprites, FontLibrary fonts, IDebugLog log)
    {
        this.meshes = meshes;
        this.sprites = sprites;
        this.fonts = fonts;
        missing = new MissingAssets(log);
        ui = new UiRenderer(sprites, fonts, missing);
        if (!this.shader.IsValid) log.Error("the scene shader did not compile; meshes draw unlit");
        litMaterial = this.shader.CreateMaterial();
        flatMaterial = Raylib.LoadMaterialDefault();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        quad = BuildQuad().Upload();
        // Sixteen sides: the outline is off by under a pixel where the shadow has all but faded.
        shadowDisc = SceneMeshes.ContactShadow(1f, 1f, 0.42f, seg: 16);
        shadowCorners = new Vector3[shadowDisc.VertexCount];
    }

    /// <summary>A unit quad facing -z (the camera side), texture v running down.</summary>
    static MeshData BuildQuad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        var white = new RColor(255, 255, 255, 255);
        int a = m.AddVertex(new Vector3(-0.5f, 0.5f, 0f), n, white, new Vector2(0, 0));
        int b = m.AddVertex(new Vector3(0.5f, 0.5f, 0f), n, white, new Vector2(1, 0));
        int c = m.AddVertex(new Vector3(0.5f, -0.5f, 0f), n, white, new Vector2(1, 1));
        int d = m.AddVertex(new Vector3(-0.5f, -0.5f, 0f), n, white, new Vector2(0, 1));
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
        return m;
    }

    /// <summary>Particles alive now, for checks.</summary>
    public int ParticleCount => particles.Count;

    /// <summary>Draws the scene into the play area of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(Scene scene, int width, int height, Vector2 pointer, bool pointerHeld)
    {
        frame++;
        if (!ReferenceEquals(scene, lastScene))
        {
            // A reload starts a fresh scene: nothing of the old one may linger.
            lastScene = scene;
            lastTime = scene.Time;
            particles.Clear();
            trails.Clear();
            playCounts.Clear();
            nextGlint.Clear();
            foreach (var (_, layout) in worldTexts) spareLayouts.Push(layout);
            worldTexts.Clear();
        }
        float dt = (float)Math.Clamp(scene.Time - lastTime, 0.0, 0.1);
        lastTime = scene.Time;
        var screen = new Vector2(width, height);
        scene.ScreenSize = screen;

        meshItems.Clear();
        spriteItems.Clear();
        textItems.Clear();
        canvases.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, scene);
        particles.Update(dt);

        var camera = scene.MainCamera;
        if (camera != null && camera.IsActiveAndEnabled)
        {
            camera.Aspect = width / (float)height;
            Draws.Clear(Colors.Opaque(camera.BackgroundColor));
            Draw3D(camera, scene);
            DrawWorldTexts(camera, screen);
            ShelfMarks.Draw(scene, camera, screen);
        }
        else Draws.Clear(new RColor(240, 236, 230, 255));

        SortCanvases();
        for (int i = 0; i < canvases.Count; i++) ui.Draw(canvases[i], screen, pointer, pointerHeld);
        ui.EndFrame();
        if (frame % 120 == 0) ForgetDestroyed();
    }

    void Visit(SceneObject o, Matrix4x4 parentWorld, Scene scene)
    {
        if (o.IsDestroyed) return;
        if (!o.ActiveSelf)
        {
            VisitSwitchedOff(o, scene);
            return;
        }
        // Shelf objects wait behind the shown ones at zero scale: nothing of them can show.
        var scale = o.LocalScale;
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return;
        var world = o.LocalMatrix * parentWorld;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas canvas:
                    canvases.Add(canvas);
                    return; // the canvas draws its own subtree, in 2D
                case MeshRenderer mesh:
                    meshItems.Add(new MeshItem(mesh, world, meshItems.Count));
                    break;
                case SpriteRenderer sprite:
                    spriteItems.Add(new SpriteItem(sprite, world));
                    break;
                case WorldText text:
                    textItems.Add(new TextItem(text, world.Translation));
                    break;
                case TrailRenderer trail:
                    trails.Record(trail, GameFrame.ToRaylib(world.Translation), scene.Time, frame);
                    break;
                case ParticleEffect effect:
                    CheckBurst(effect, world.Translation, scene.Time);
                    break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), world, scene);
    }

    // A box that opens plays its effect and switches its shelf object off in the same step: the burst
    // still belongs where the box stood.
    void VisitSwitchedOff(SceneObject o, Scene scene)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleEffect effect && effect.PlayCount > 0 && !effect.IsDestroyed)
                CheckBurst(effect, o.Position, scene.Time, glints: false);
        for (int i = 0; i < o.ChildCount; i++) VisitSwitchedOff(o.GetChild(i), scene);
    }

    void CheckBurst(ParticleEffect effect, Vector3 position, double now, bool glints = true)
    {
        if (glints && effect.Looping && effect.IsPlaying)
        {
            // A looping effect glints now and then for as long as it plays.
            if (!nextGlint.TryGetValue(effect, out var due) || now >= due)
            {
                nextGlint[effect] = now + GlintInterval;
                ParticleBursts.TryStyle(effect.Kind, out var glint);
                particles.Glint(glint, GameFrame.ToRaylib(position), Colors.ToRaylib(effect.Color));
            }
        }
        bool seen = playCounts.TryGetValue(effect, out var last);
        if (seen && effect.PlayCount == last) return;
        playCounts[effect] = effect.PlayCount;
        // An effect first seen after it played still shows the rest of its burst, unless that is over.
        if (!seen && (effect.PlayCount == 0 || now - effect.LastPlayTime > effect.Duration)) return;
        if (!ParticleBursts.TryStyle(effect.Kind, out var style)) missing.Effect(effect.Kind);
        particles.Burst(style, GameFrame.ToRaylib(position), Colors.ToRaylib(effect.Color));
    }

    void Draw3D(GameCamera camera, Scene scene)
    {
        var rayCamera = GameFrame.ToRaylib(camera);
        Draws.Begin3D(rayCamera);

        // Opaque meshes near to far: software GL then skips shading what nearer ones already hide.
        var eye = camera.SceneObject.Position;
        pixelsPerUnitAtOne = scene.ScreenSize.Y / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var look = Vector3.Transform(Vector3.UnitZ, camera.SceneObject.Rotation);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(meshItems);
        for (int i = 0; i < items.Length; i++) items[i].Depth = Vector3.Dot(items[i].World.Translation - eye, look);
        // Insertion sort: free of allocation, and the graph's order changes little from frame to frame.
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            for (; j >= 0 && Before(item, items[j]); j--) items[j + 1] = items[j];
            items[j + 1] = item;
        }
        // Lit meshes are opaque: blending them gives the same pixels at the cost of reading every sample back.
        Draws.Blending(false);
        for (int i = 0; i < meshItems.Count; i++) DrawMesh(meshItems[i]);
        Draws.Blending(true);

        // Soft shadows lie on what is already drawn; they must not hide each other.
        Draws.Flush();
        Draws.DepthMask(false);
        Draws.BackfaceCulling(false);
        // All in one batch: placing their few corners here costs less than a draw call each.
        Draws.BeginImmediate(DrawMode.Triangles, 0);
        for (int i = 0; i < meshItems.Count; i++) DrawShadow(meshItems[i]);
        Draws.EndImmediate();
        Draws.Flush(); // sprites draw as meshes: the shadows must be down first
        for (int i = 0; i < spriteItems.Count; i++) DrawSprite(spriteItems[i]);
        trails.Draw(rayCamera.Position, scene.Time, frame);
        Draws.Flush();
        Draws.DepthMask(true);

        var forward = Vector3.Normalize(rayCamera.Target - rayCamera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, rayCamera.Up));
        var up = Vector3.Cross(right, forward);
        sprites.TryGet(SpriteNames.FxDot, out var dot);
        sprites.TryGet(SpriteNames.FxStar, out var star);
        particles.Draw(right, up, dot.Id, star.Id);
        Draws.BackfaceCulling(true);
        Draws.End3D();
    }

    void DrawMesh(in MeshItem item)
    {
        var renderer = item.Renderer;
        if (!meshes.TryGet(renderer.MeshId, out var entry))
        {
            if (renderer.MeshId.Length > 0) missing.Mesh(renderer.MeshId);
            return;
        }
        var material = renderer.DrawMaterial;
        var tint = material == null ? new RColor(255, 255, 255, 255) : Colors.Opaque(material.Color);
        var gameWorld = entry.Local * item.World;
        // A mirrored shoe (negative x scale) meets the z flip and turns its faces around; cull the other side then.
        bool flips = GameFrame.FlipsWinding(gameWorld);
        if (flips) Draws.CullFace(0);
        var m = GameFrame.ToRaylib(gameWorld);
        // Pixels one unit of the mesh spans on screen, at its distance and scale.
        float unitScale = new Vector3(gameWorld.M11, gameWorld.M12, gameWorld.M13).Length();
        float pixelsPerUnit = item.Depth > 0f ? unitScale * pixelsPerUnitAtOne / item.Depth : float.MaxValue;
        var parts = entry.Lods.Count == 0 ? entry.Parts : entry.PartsFor(pixelsPerUnit, MeshLibrary.MaxCellPixels);
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            Draws.Mesh(part.Mesh, litMaterial, entry.UseMaterialOnly ? tint : ArtMath.Multiply(part.Color, tint), white, m);
        }
        if (flips) Draws.CullFace(1);
    }

    void DrawShadow(in MeshItem item)
    {
        if (!meshes.TryGet(item.Renderer.MeshId, out var entry) || !entry.HasShadow) return;
        var local = Matrix4x4.CreateScale(entry.ShadowRadii.X, 1f, entry.ShadowRadii.Y) * Matrix4x4.CreateTranslation(entry.ShadowCenter);
        var world = local * item.World * GameFrame.FlipZ;
        var positions = shadowDisc.Positions;
        for (int v = 0; v < shadowCorners.Length; v++) shadowCorners[v] = Vector3.Transform(positions[v], world);
        // The disc's own colours, black fading out in alpha: what a draw of it with its dark material gave.
        var colors = shadowDisc.Colors;
        var indices = shadowDisc.Indices;
        for (int i = 0; i < indices.Count; i++) Draws.Vertex(shadowCorners[indices[i]], Vector2.Zero, colors[indices[i]]);
    }

    void DrawSprite(in SpriteItem item)
    {
        var sprite = item.Renderer.Sprite;
        if (sprite == null) return;
        if (!sprites.TryGet(sprite.Name, out var texture))
        {
            missing.Sprite(sprite.Name);
            return;
        }
        var size = item.Renderer.Size;
        var gameWorld = Matrix4x4.CreateScale(size.X, size.Y, 1f) * item.World;
        Draws.Mesh(quad, flatMaterial, Colors.ToRaylib(item.Renderer.Color), texture, GameFrame.ToRaylib(gameWorld));
    }

    readonly List<WorldText> textsAhead = new();

    /// <summary>Makes the layouts of the scene's labels and world texts, shown or not, ahead of their first showing
    /// (for a frame after the first, not the start).</summary>
    public void PrepareTexts(Scene scene)
    {
        ui.PrepareLabels(scene);
        UiRenderer.PrepareAll(scene, textsAhead, worldTexts);
        while (spareLayouts.Count < LayoutsAhead) spareLayouts.Push(UiRenderer.Prepared());
        worldTexts.EnsureCapacity(worldTexts.Count + LayoutsAhead);
    }

    void DrawWorldTexts(GameCamera camera, Vector2 screen)
    {
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        for (int i = 0; i < textItems.Count; i++)
        {
            var item = textItems[i];
            var text = item.Text;
            if (string.IsNullOrEmpty(text.Text)) continue;
            var viewport = camera.WorldToViewportPoint(item.Position);
            if (viewport.Z <= camera.NearClip) continue;
            float pixelSize = text.Size * screen.Y / (2f * viewport.Z * tanHalf);
            if (pixelSize < 4f) continue;
            if (!worldTexts.TryGetValue(text, out var layout))
            {
                layout = spareLayouts.Count > 0 ? spareLayouts.Pop() : new TextLayout();
                worldTexts[text] = layout;
            }
            layout.Update(fonts, text.Text, pixelSize, 0f);
            var center = new Vector2(viewport.X * screen.X, (1f - viewport.Y) * screen.Y);
            float y = center.Y - layout.Size.Y / 2f;
            var color = Colors.ToRaylib(text.Color);
            var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A / 4));
            for (int l = 0; l < layout.LineCount; l++)
            {
                var at = new Vector2(MathF.Round(center.X - layout.LineWidth(l) / 2f), MathF.Round(y));
                fonts.Draw(layout.Line(l), at + new Vector2(0, MathF.Max(1f, pixelSize * 0.05f)), pixelSize, shadow);
                fonts.Draw(layout.Line(l), at, pixelSize, color);
                y += layout.LineHeight;
            }
        }
    }

    void SortCanvases()
    {
        // Insertion sort: stable (equal orders keep graph order) and free of allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    void ForgetDestroyed()
    {
        // The dictionaries' own enumerators: a first look at .Keys would allocate its collection.
        staleEffects.Clear();
        foreach (var (effect, _) in playCounts)
            if (effect.IsDestroyed) staleEffects.Add(effect);
        foreach (var (effect, _) in nextGlint)
            if (effect.IsDestroyed && !staleEffects.Contains(effect)) staleEffects.Add(effect);
        for (int i = 0; i < staleEffects.Count; i++)
        {
            playCounts.Remove(staleEffects[i]);
            nextGlint.Remove(staleEffects[i]);
        }
        staleTexts.Clear();
        foreach (var (text, _) in worldTexts)
            if (text.IsDestroyed) staleTexts.Add(text);
        for (int i = 0; i < staleTexts.Count; i++)
        {
            spareLayouts.Push(worldTexts[staleTexts[i]]);
            worldTexts.Remove(staleTexts[i]);
        }
    }

    public void Dispose()
    {
        shader.Dispose();
        Raylib.UnloadMesh(quad);
    }
}
