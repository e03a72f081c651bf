using Solemate.Platform;

namespace Solemate.Content;

/// <summary>
/// Turns a checked content set into a live scene: the registry and its managers, the camera, every level with its
/// stages (inactive until the level manager starts one), the HUD and the dialogue panels, with their controls bound.
/// </summary>
public sealed class GameSceneFactory(ContentSet content, Func<GameServices> services)
{
    public ContentSet Content { get; } = content;

    /// <summary>Builds the scene for the scene host; it has not begun yet.</summary>
    public Scene Build(int buildIndex)
    {
        var scene = new Scene(services(), buildIndex);
        // The order is the scene's: it fixes sibling indices and the order the components start in.
        BuildCamera(scene, Content.Game);
        var materials = new SceneMaterials(Content.Game.themes[Content.Game.themeStart]);
        var templates = ShelfItemTemplates.Build(Content.Templates, materials.Lock);
        var registry = new ManagersBuilder(Content.Game, scene, materials).Build();
        var levels = new LevelBuilder(Content, scene, registry, materials, templates).Build();
        var hud = new HudBuilder(Content, scene, registry);
        hud.Build();
        new DialoguePanelBuilder(Content, scene, registry).Build();
        // Its line sits on the "complete" panel, so it waits for the panels.
        hud.BuildCoinAwards(levels);
        new TutorialBuilder(Content, scene, registry, levels).Build();
        return scene;
    }

    static void BuildCamera(Scene scene, GameContent game)
    {
        var o = scene.CreateObject("Main Camera");
        o.Position = game.camera.position;
        o.LocalEulerAngles = game.camera.eulerAngles;
        var cam = o.AddComponent<Camera>(c =>
        {
            c.FieldOfView = game.camera.fieldOfView;
            c.BackgroundColor = game.themes[game.themeStart].cameraBackgroundColor;
        });
        scene.MainCamera = cam;
    }
}

/// <summary>The materials the theme recolours, and those of the tray, its slot marks and the padlocks.</summary>
sealed class SceneMaterials(ThemeContent theme)
{
    public readonly Material ShelfMain = new("Shelf Main", theme.shelfMainColor);
    public readonly Material ShelfBack = new("Shelf Background", theme.shelfbackgroundColor);
    public readonly Material ShelfStage = new("Shelf Shoe Stage", theme.shelfShoeStageColor);
    public readonly Material Tray = new("Tray", new Color(0.93f, 0.9f, 0.86f, 1f));
    public readonly Material Slot = new("Slot Mark", new Color(0.8f, 0.76f, 0.7f, 1f));
    public readonly Material Lock = new("Lock", new Color(0.95f, 0.75f, 0.3f, 1f));
}
