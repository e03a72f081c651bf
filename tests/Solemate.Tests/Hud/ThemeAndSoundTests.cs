/*
 * Checks how ThemeManager recolours the camera and the shared shelf materials, and how
 * SoundManager plays and mutes sounds. Themes and Sounds build the component under test in the
 * scene of a common TestWorld, fill in its fields and only then begin the scene. What was played
 * is read back from the world's recording audio output. The last test builds its scenes through a
 * SceneHost instead, to compare the state before and after a reload.
 */
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Hud;

public sealed class ThemeAndSoundTests
{
    readonly TestWorld world = new();

    /// <summary>
    /// Each part gets its own colour channel, so a theme colour applied to the wrong material fails
    /// the comparison. With shade 0.2 the main colour is (0.2, 0, 0) and the background (0, 0.2,
    /// 0).
    /// </summary>
    static ThemeColors Theme(float shade) => new()
    {
        shelfMainColor = new Color(shade, 0f, 0f),
        shelfbackgroundColor = new Color(0f, shade, 0f),
        shelfShoeStageColor = new Color(0f, 0f, shade),
        cameraBackgroundColor = new Color(shade, shade, shade),
    };

    /// <summary>
    /// Theme k has shade 0.1 * (k + 1), so no two themes are alike. The camera is needed because
    /// SelectTheme also sets the main camera's background.
    /// </summary>
    ThemeManager Themes(int count, int start = 0)
    {
        world.Scene.CreateObject("Camera").AddComponent<Camera>();
        var themes = world.Scene.CreateObject("Theme").AddComponent<ThemeManager>();
        themes.ThemeColors = Enumerable.Range(0, count).Select(k => Theme(0.1f * (k + 1))).ToArray();
        themes.shelfbackgroundMaterial = new Material("shelfBackground", Color.White);
        themes.shelfMainMaterial = new Material("shelfMain", Color.White);
        themes.shelfShoeStageMaterial = new Material("shelfShoeStage", Color.White);
        themes.i = start;
        world.Scene.Begin();
        return themes;
    }

    /// <summary>
    /// The index moves on before the theme is applied, so from 0 with three themes the order is 1,
    /// 2, 0, 1 and the first theme comes up third. A single theme wraps onto itself.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 1, 0, 1 })]
    public void EachLevelStartAppliesTheNextTheme(int count, int[] expected)
    {
        var themes = Themes(count);

        foreach (var index in expected)
        {
            themes.SelectTheme();

            Assert.Equal(index, themes.i);
            var theme = themes.ThemeColors[index];
            Assert.Equal(theme.cameraBackgroundColor, world.Scene.MainCamera!.BackgroundColor);
            Assert.Equal(theme.shelfbackgroundColor, themes.shelfbackgroundMaterial.Color);
            Assert.Equal(theme.shelfMainColor, themes.shelfMainMaterial.Color);
            Assert.Equal(theme.shelfShoeStageColor, themes.shelfShoeStageMaterial.Color);
        }
    }

    [Fact]
    public void RenderersOnTheSharedMaterialsChangeTogether()
    {
        var themes = Themes(2);
        var a = world.Scene.CreateObject("Shelf A").AddComponent<MeshRenderer>();
        var b = world.Scene.CreateObject("Shelf B").AddComponent<MeshRenderer>();
        // Both renderers hold the same material object. SelectTheme has to recolour that object in
        // place; a new material put in the manager would leave the shelves with the old colour.
        a.SharedMaterial = b.SharedMaterial = themes.shelfMainMaterial;

        themes.SelectTheme();

        Assert.Equal(themes.ThemeColors[1].shelfMainColor, a.DrawMaterial!.Color);
        Assert.Equal(themes.ThemeColors[1].shelfMainColor, b.DrawMaterial!.Color);
    }

    /// <summary>
    /// Index 3 is one past the end of three themes, and index 0 is already outside an empty list.
    /// The stored index itself must be rejected, since moving on and wrapping would turn 3 into a
    /// valid one.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void AnIndexOutsideTheThemesFailsLoudly(int count, int start)
    {
        var themes = Themes(count, start);

        Assert.Throws<InvalidOperationException>(themes.SelectTheme);
    }

    /// <summary>
    /// An id may appear in several rows of the table; the row order is kept and decides the order
    /// of playing.
    /// </summary>
    SoundManager Sounds(params (string id, string clip)[] table)
    {
        var o = world.Scene.CreateObject("Sound");
        var sound = o.AddComponent<SoundManager>();
        sound.sfxAudioSource = o.AddComponent<AudioSource>();
        sound.musicAudioSource = o.AddComponent<AudioSource>();
        sound.soundEffects = table.Select(t => new SoundEffect { id = t.id, clip = new AudioClip(t.clip) }).ToArray();
        world.Scene.Begin();
        return sound;
    }

    [Fact]
    public void PlaySoundPlaysEveryEntryOfTheIdAsOverlappingOneShots()
    {
        var sound = Sounds(("success", "chime"), ("selectPair", "click"), ("success", "fanfare"));

        sound.PlaySound("success");
        sound.PlaySound("selectPair");

        // The first call plays both "success" rows in table order, although "selectPair" stands
        // between them, and the second call adds its click.
        Assert.Equal(new[] { "chime", "fanfare", "click" }, world.Audio.OneShots.Select(p => p.ClipId));
    }

    /// <summary>
    /// "Success" differs from the listed id only in its capital, so ids are matched by exact case.
    /// </summary>
    [Theory]
    [InlineData("woosh")]
    [InlineData("Success")]
    [InlineData("")]
    public void AnUnlistedIdPlaysNothing(string id)
    {
        var sound = Sounds(("success", "chime"), ("selectPair", "click"));

        sound.PlaySound(id);

        Assert.Empty(world.Audio.OneShots);
    }

    [Fact]
    public void MuteTogglesFlipTheirFlagAndSourceOnly()
    {
        var sound = Sounds(("onMatch", "pop"));

        sound.ToggleMuteSfx();
        Assert.True(sound.sfxMuted);
        Assert.True(sound.sfxAudioSource.Mute);
        Assert.False(sound.musicAudioSource.Mute);

        sound.PlaySound("onMatch");
        // Muting does not stop PlaySound: the one-shot still reaches the output and is recorded,
        // here with true while the source is muted.
        Assert.Equal(new RecordingAudioOutput.Played("pop", true), world.Audio.OneShots.Single());

        sound.ToggleMuteSfx();
        Assert.False(sound.sfxMuted);
        Assert.False(sound.sfxAudioSource.Mute);

        sound.ToggleMusic();
        Assert.True(sound.musicMuted);
        Assert.True(sound.musicAudioSource.Mute);
        Assert.False(sound.sfxAudioSource.Mute);
        sound.ToggleMusic();
        Assert.False(sound.musicAudioSource.Mute);
    }

    /// <summary>
    /// Both scenes are built by the same callback on the same world services, so anything carried
    /// over in statics or services would show up in the second pair.
    /// </summary>
    [Fact]
    public void AReloadStartsThemeAndMuteStateFromTheDesignerValuesAgain()
    {
        var built = new List<(ThemeManager themes, SoundManager sound)>();
        var host = new SceneHost(index =>
        {
            var scene = new Scene(world.Services, index);
            scene.CreateObject("Camera").AddComponent<Camera>();
            var o = scene.CreateObject("Game");
            var themes = o.AddComponent<ThemeManager>(t =>
            {
                t.ThemeColors = new[] { Theme(0.1f), Theme(0.2f), Theme(0.3f) };
                t.shelfbackgroundMaterial = new Material("shelfBackground", Color.White);
                t.shelfMainMaterial = new Material("shelfMain", Color.White);
                t.shelfShoeStageMaterial = new Material("shelfShoeStage", Color.White);
                t.i = 1;
            });
            var sfx = o.AddComponent<AudioSource>();
            var music = o.AddComponent<AudioSource>();
            var sound = o.AddComponent<SoundManager>(m => { m.sfxAudioSource = sfx; m.musicAudioSource = music; });
            // Every load appends its components, so built[0] belongs to the first scene and
            // built[1] to the reloaded one.
            built.Add((themes, sound));
            return scene;
        });
        host.Load(0);
        var (firstThemes, firstSound) = built[0];
        firstThemes.SelectTheme();
        firstSound.ToggleMuteSfx();
        firstSound.ToggleMusic();
        // The first scene must have moved away from its starting values, or the checks after the
        // reload would prove nothing.
        Assert.Equal(2, firstThemes.i);

        host.Current.RequestReload(0);
        // The request is carried out by the host's step; built[1] is read only after it.
        host.Step(TestWorld.Frame);

        var (themes, sound) = built[1];
        // The index is back at the 1 set by the callback, not the 2 reached before, so the next
        // theme is 2 again and not 0.
        Assert.Equal(1, themes.i);
        themes.SelectTheme();
        Assert.Equal(2, themes.i);
        Assert.False(sound.sfxMuted);
        Assert.False(sound.musicMuted);
        Assert.False(sound.sfxAudioSource.Mute);
        Assert.False(sound.musicAudioSource.Mute);
        host.Shutdown();
    }
}
