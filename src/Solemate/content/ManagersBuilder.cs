/*
 * Builds the "Game" object and puts the managers on it, with the two audio sources on child
 * objects. Components are added in order of need: audio sources and converted content first, then
 * the managers that take them, then the registry that gathers the managers, and last the
 * components that take the registry. The returned registry is what LevelBuilder later fills with
 * levels.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tutorial;

namespace Solemate.Content;

/// <summary>The "Game" object: audio, themes, save data, the level and tutorial managers and the registry that ties them.</summary>
sealed class ManagersBuilder(GameContent game, Scene scene, SceneMaterials materials)
{
    readonly Material shelfMain = materials.ShelfMain, shelfBack = materials.ShelfBack, shelfStage = materials.ShelfStage;

    public GameRegistry Build()
    {
        var root = scene.CreateObject("Game");
        var sfx = scene.CreateObject("SFX", root).AddComponent<AudioSource>();
        // Without music content the source is still made, but with no clip, volume 0 and no start
        // on play, so the SoundManager gets a source either way.
        var music = scene.CreateObject("Music", root).AddComponent<AudioSource>(a =>
        {
            a.Loop = true;
            a.PlayOnStart = game.music != null;
            a.Clip = game.music == null ? null : new AudioClip(game.music.clip);
            a.Volume = game.music?.volume ?? 0f;
        });

        // Copied entry by entry in content order, so an index into the content's themes fits this
        // array too.
        var themes = new ThemeColors[game.themes.Count];
        for (int i = 0; i < themes.Length; i++)
        {
            var t = game.themes[i];
            themes[i] = new ThemeColors
            {
                shelfMainColor = t.shelfMainColor,
                shelfbackgroundColor = t.shelfbackgroundColor,
                shelfShoeStageColor = t.shelfShoeStageColor,
                cameraBackgroundColor = t.cameraBackgroundColor,
            };
        }
        // Each entry gets an AudioClip of its own; repeated ids are neither merged nor rejected
        // here.
        var effects = new SoundEffect[game.sounds.Count];
        for (int i = 0; i < effects.Length; i++)
            effects[i] = new SoundEffect { id = game.sounds[i].id, clip = new AudioClip(game.sounds[i].clip) };

        var themeManager = root.AddComponent<ThemeManager>(m =>
        {
            m.ThemeColors = themes;
            m.shelfMainMaterial = shelfMain;
            m.shelfbackgroundMaterial = shelfBack;
            m.shelfShoeStageMaterial = shelfStage;
            m.i = game.themeStart;
        });
        var sound = root.AddComponent<SoundManager>(m =>
        {
            m.sfxAudioSource = sfx;
            m.musicAudioSource = music;
            m.soundEffects = effects;
        });
        var data = root.AddComponent<GameDataBase>();
        // Only the theme manager and the starting stage are set here; the levels array is assigned
        // later by LevelBuilder.Build.
        var levelManager = root.AddComponent<LevelManager>(m => { m.themeManager = themeManager; m.matchLevel = game.startStage; });
        var tutorial = root.AddComponent<TutorialManager>();
        root.AddComponent<CustomCursor>(c => { c.cursorTexture = new Sprite("cursor"); c.hotSpot = new Vector2(32f, 32f); });
        root.AddComponent<DelayedMouseInput>();
        // Has to follow the sound, data, level and tutorial components, since it stores references
        // to them.
        var registry = root.AddComponent<GameRegistry>(r =>
        {
            r.canVibrate = game.canVibrate;
            r.vibrationFeedback = scene.Services.Haptics;
            r.soundManager = sound;
            r.gameDataBase = data;
            r.levelManager = levelManager;
            r.tutorialManager = tutorial;
        });
        // This and the two components below take the finished registry, so they cannot be added
        // before it.
        root.AddComponent<PlayerSettings>(p => { p.soundManager = sound; p.registry = registry; });
        root.AddComponent<ShelfKeys>(k => k.registry = registry);
        root.AddComponent<SwapTrails>(t => t.registry = registry);
        return registry;
    }
}
