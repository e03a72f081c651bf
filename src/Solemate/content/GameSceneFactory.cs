/*
 * Assembles a complete game scene from content data, in code, with every reference between
 * components set by hand. Each call of Build makes a new Scene and a new nested Builder, whose
 * steps run in a fixed order because later ones read fields that earlier ones fill: materials,
 * then templates, the registry, the levels, and the panels and tutorials that hook into them.
 * Shelf entries are not placed here; shelves receive object templates and a spawn list instead.
 * Events tie the parts together at the end, such as a stage's start event to its tutorial and a
 * level's completion to the coin awards.
 */
using System.Globalization;
using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Tutorial;

namespace Solemate.Content;

/// <summary>
/// Turns a checked content set into a live scene: the registry and its managers, the camera, every level with its
/// stages (inactive until the level manager starts one), the HUD and the dialogue panels, with their controls bound.
/// </summary>
public sealed class GameSceneFactory(ContentSet content, Func<GameServices> services)
{
    /// <summary>
    /// Kept as a property so that the caller can read the same content the scenes are built from;
    /// Build passes it on to each Builder.
    /// </summary>
    public ContentSet Content { get; } = content;

    /// <summary>Builds the scene for the scene host; it has not begun yet.</summary>
    public Scene Build(int buildIndex)
    {
        // The services delegate is called on every Build, so whether scenes share one services
        // object is up to the caller's function.
        var scene = new Scene(services(), buildIndex);
        new Builder(Content, scene).Build();
        return scene;
    }

    /// <summary>
    /// Holds the working state of one scene's construction. The fields marked null! are empty until
    /// their build step has run, so a step that reads one must come after the step that sets it.
    /// </summary>
    sealed class Builder(ContentSet content, Scene scene)
    {
        readonly GameContent game = content.Game;
        readonly HudContent hud = content.Hud;
        /// <summary>
        /// One instance of each serves all shelves and is also handed to the ThemeManager, so a
        /// colour set on it shows on every shelf at once.
        /// </summary>
        Material shelfMain = null!, shelfBack = null!, shelfStage = null!;
        GameRegistry registry = null!;
        /// <summary>
        /// Recipes for what a shelf can spawn, filled by BuildTemplates and given to each shelf in
        /// BuildShelf.
        /// </summary>
        ObjectTemplate pairTemplate = null!, lockedBoxTemplate = null!, cutterTemplate = null!, mysteryBoxTemplate = null!;
        Material trayMaterial = null!, slotMaterial = null!, lockMaterial = null!;

        /// <summary>
        /// The order matters. Templates capture the lock material; levels need materials, templates
        /// and the registry; the HUD subscribes to stages through the registry's level manager; the
        /// coin awards look for a dialogue panel and the built levels; the tutorials use the built
        /// levels and the registry's tutorial manager. Moving a step ahead of one it reads from
        /// would meet a null field or miss its panel.
        /// </summary>
        public void Build()
        {
            BuildCamera();
            BuildMaterials();
            BuildTemplates();
            BuildManagers();
            BuildLevels();
            BuildHud();
            BuildDialogues();
            BuildCoinAwards();
            BuildTutorials();
        }

        /// <summary>
        /// Takes its background from the starting theme, as BuildMaterials does for the shelves, so
        /// the first frame already matches. The index themeStart must lie within the list of
        /// themes.
        /// </summary>
        void BuildCamera()
        {
            var o = scene.CreateObject("Main Camera");
            o.Position = game.camera.position;
            o.LocalEulerAngles = game.camera.eulerAngles;
            var cam = o.AddComponent<Camera>(c =>
            {
                c.FieldOfView = game.camera.fieldOfView;
                c.BackgroundColor = game.themes[game.themeStart].cameraBackgroundColor;
            });
            // The scene keeps this camera as its main one, so other code can reach it without a
            // search by name.
            scene.MainCamera = cam;
        }

        /// <summary>
        /// Creates the materials that many objects share. Only the three shelf materials follow the
        /// theme; tray, slot marks and lock have fixed colours and are not passed to the
        /// ThemeManager.
        /// </summary>
        void BuildMaterials()
        {
            var theme = game.themes[game.themeStart];
            shelfMain = new Material("Shelf Main", theme.shelfMainColor);
            shelfBack = new Material("Shelf Background", theme.shelfbackgroundColor);
            shelfStage = new Material("Shelf Shoe Stage", theme.shelfShoeStageColor);
            trayMaterial = new Material("Tray", new Color(0.93f, 0.9f, 0.86f, 1f));
            slotMaterial = new Material("Slot Mark", new Color(0.8f, 0.76f, 0.7f, 1f));
            lockMaterial = new Material("Lock", new Color(0.95f, 0.75f, 0.3f, 1f));
        }

        /// <summary>
        /// Prepares the four spawnable kinds: the plain pair, the locked box, the mystery box and
        /// the box cutter. The last three go through ShelfItemTemplate, which builds the common
        /// root and calls the lambda given here to add the visuals and the component of that kind.
        /// </summary>
        void BuildTemplates()
        {
            var t = content.Templates;
            var box = BoxTemplateBuilder.Build(t.box);
            // The box template is passed into the pair template and again into HiddenPair below,
            // so a pair hidden in a box is made from the same parts as one standing on a shelf.
            pairTemplate = PairTemplateBuilder.Build(t.pair, t.shelfObject, box);
            var looks = t.looks;
            var hiddenPair = new HiddenPair(t.pair, box, PairTemplateBuilder.SharedMaterial(t.pair), looks.itemScale);
            // Made once outside the lambdas, so that all boxes or cutters built from a template
            // share one material; the cutter's also serves the knife on the locked box.
            var cutterMaterial = new Material("BoxCutter", looks.cutterColor);
            var sealedMaterial = new Material("LockedBox", looks.sealedBoxColor);
            var mysteryMaterial = new Material("MystryBox", looks.mysteryBoxColor);
            // Copies the field's current value into the lambda, which is why BuildMaterials has to
            // run first: before it, the copy would be null.
            var padlock = lockMaterial;
            lockedBoxTemplate = ShelfItemTemplate(t.shelfObject, "LockedBox", looks.itemScale, BoxLift(looks.sealedBoxMesh, looks.itemScale), (_, item) =>
            {
                var visual = Visual(item, "Box", looks.sealedBoxMesh, sealedMaterial);
                // Child of the box visual rather than of the item, so the icon moves and scales
                // with the box.
                var icon = Visual(visual, "Lock Icon", "padlock", padlock);
                icon.LocalPosition = new Vector3(0f, 0.12f, -0.52f);
                icon.LocalScale = new Vector3(2.2f);
                // The counter shows once the shelf reaches the box.
                var label = item.Scene.CreateObject("Counter", item, active: false);
                label.LocalPosition = new Vector3(0f, -0.22f, -0.54f);
                var text = label.AddComponent<WorldText>(w => { w.Size = 0.055f; w.Color = new Color(0.25f, 0.16f, 0.08f, 1f); });
                // It lies on the lid and cuts along the top, from right to left.
                var knife = Visual(item, "Cutter", looks.cutterMesh, cutterMaterial);
                knife.LocalPosition = new Vector3(0.3f, 0.5f, -0.25f);
                // Zero scale keeps the knife invisible while its object stays active; whatever
                // shows it has to scale it up.
                knife.LocalScale = Vector3.Zero;
                // The dim pair stands behind the box and shows over its top.
                var pair = hiddenPair.Make(item, new Vector3(0f, 1.25f, 0.8f), 0.8f, active: true);
                var fx = Effect(item, "OpenFx", "box-open", 0.6f);
                // Added after the parts it refers to, since the lambda stores the finished text,
                // pair, effect, knife and box in its fields.
                item.AddComponent<LockedItemBox>(b =>
                {
                    b.textMesh = text;
                    b.requiredToUnlock = looks.requiredToUnlock;
                    b.itemPair = pair;
                    b.openBoxFx = fx;
                    b.cutter = knife;
                    b.box = visual;
                });
            });
            mysteryBoxTemplate = ShelfItemTemplate(t.shelfObject, "MystryBox", looks.itemScale, BoxLift(looks.mysteryBoxMesh, looks.itemScale), (_, item) =>
            {
                // No mark of its own: world texts draw over everything in front of them, even from the back of a row.
                var visual = Visual(item, "Box", looks.mysteryBoxMesh, mysteryMaterial);
                // Hidden where a shelf pair stands, with a tap relay, for a template that opens the box in place.
                var pair = hiddenPair.Make(item, Vector3.Zero, 1f, active: false);
                pair.SceneObject.AddComponent<PointerDownEventHandler>();
                var fx = Effect(item, "OpenFx", "box-open", 0.6f);
                // Unlike the locked box, this one gets neither a counter text nor a knife:
                // textMesh and cutter are left unset, so code that handles both kinds must allow
                // for that.
                item.AddComponent<LockedItemBox>(b =>
                {
                    b.requiredToUnlock = looks.requiredToUnlock;
                    b.itemPair = pair;
                    b.openBoxFx = fx;
                    b.box = visual;
                });
            });
            // The lift is 0 because the cutter is not a box centred on its middle. Its root relay
            // is used here, while the two box templates ignore theirs.
            cutterTemplate = ShelfItemTemplate(t.shelfObject, "BoxCutter", looks.itemScale, 0f, (relay, item) =>
            {
                var visual = Visual(item, "Cutter", looks.cutterMesh, cutterMaterial);
                // Loops without a set duration, in contrast to the collection effect beside it,
                // which lasts 0.6.
                var spin = item.Scene.CreateObject("SpinFx", item).AddComponent<ParticleEffect>(p => { p.Kind = "sparkle"; p.Looping = true; });
                var collect = Effect(item, "CollectFx", "sparkle", 0.6f);
                var cutter = item.AddComponent<BoxCutter>(c => { c.cutter = visual; c.spinFx = spin; c.collectionFx = collect; });
                // The shelf side of the tap is the root's ClickHandler; the cutter's own side comes through here.
                relay.onObjectSelected.AddListener(cutter.OnSelectCutter);
            });
        }

        // A box mesh is a unit cube around its middle (its lid hinges on the top edge): lift it onto the stage.
        static float BoxLift(string mesh, float scale) => mesh.StartsWith("box-", StringComparison.Ordinal) ? 0.5f * scale : 0f;

        /// <summary>A shelf object whose first child carries the entry's own component and visuals.</summary>
        static ObjectTemplate ShelfItemTemplate(Shelves.ShelfObjectTemplateData rootData, string name, float scale, float lift, Action<GenericItemShelfObject, SceneObject> fill) =>
            new(rootData.name, root =>
            {
                // Fills the root first and hands its relay on, so that fill can subscribe to taps
                // on the root.
                var relay = ShelfObjectTemplateBuilder.FillRoot(root, rootData);
                var item = root.Scene.CreateObject(name, root);
                // Scale and position must be set before fill runs, because HiddenPair.Make reads
                // the item's position to cancel it out.
                item.LocalScale = new Vector3(scale);
                item.LocalPosition = new Vector3(0f, lift, ItemDepth);
                fill(relay, item);
            });

        /// <summary>
        /// How far the item stands from the root along z. HiddenPair.Make subtracts it again
        /// through the item's position, so changing it moves the box but not the pair the box
        /// hides.
        /// </summary>
        const float ItemDepth = 0.6f;

        /// <summary>
        /// Adds a mesh object under the parent, in the parent's own scene. Being static, it can't
        /// reach the builder's scene, and the template lambdas that call it need no Builder.
        /// </summary>
        static SceneObject Visual(SceneObject parent, string name, string mesh, Material material)
        {
            var o = parent.Scene.CreateObject(name, parent);
            o.AddComponent<MeshRenderer>(r => { r.MeshId = mesh; r.SharedMaterial = material; });
            return o;
        }

        /// <summary>
        /// Makes an effect that has a kind and a duration but no loop setting and no start; the
        /// component that receives it decides when it plays.
        /// </summary>
        static ParticleEffect Effect(SceneObject parent, string name, string kind, float duration) =>
            parent.Scene.CreateObject(name, parent).AddComponent<ParticleEffect>(p => { p.Kind = kind; p.Duration = duration; });

        /// <summary>The pair a box hides, placed in the box item's units as if it stood in the shelf object.</summary>
        sealed class HiddenPair(PairTemplateData data, ObjectTemplate boxTemplate, Material material, float itemScale)
        {
            /// <summary>
            /// Turns a position and size given in the shelf root's units into the item's units.
            /// With itemScale 0.5 and the item at (0, 0.25, 0.6), a root position of zero becomes
            /// (0, -0.5, -1.2); scaled by 0.5 and added to the item's position, that lands on zero
            /// again. A size of 1 becomes a factor of 2, which the item's scale halves back. The
            /// scale must not be zero, and the item must be an unrotated direct child of the root.
            /// </summary>
            public ItemPair Make(SceneObject item, Vector3 rootPosition, float size, bool active)
            {
                var o = item.Scene.CreateObject(data.name, item, active);
                var pair = PairTemplateBuilder.FillPair(o, data, boxTemplate, material);
                o.LocalPosition = (rootPosition - item.LocalPosition) / itemScale;
                o.LocalScale = data.pairScale * (size / itemScale);
                return pair;
            }
        }

        /// <summary>
        /// Puts the game-wide components on one "Game" object and sets the registry field that the
        /// later steps go through. Components that others refer to are made first; the registry
        /// comes last because it stores the sound, data, level and tutorial managers.
        /// </summary>
        void BuildManagers()
        {
            var root = scene.CreateObject("Game");
            var sfx = scene.CreateObject("SFX", root).AddComponent<AudioSource>();
            // Music is optional in the content: without it the source stays, with no clip, volume
            // 0 and no play on start, so the SoundManager still gets a source to hold.
            var music = scene.CreateObject("Music", root).AddComponent<AudioSource>(a =>
            {
                a.Loop = true;
                a.PlayOnStart = game.music != null;
                a.Clip = game.music == null ? null : new AudioClip(game.music.clip);
                a.Volume = game.music?.volume ?? 0f;
            });

            // Copies the content's themes into the type the ThemeManager works with, in the same
            // order, so that themeStart means the same entry in both lists.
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
            // Each sound keeps its content id beside its clip; the id is what tells the entries
            // apart, and a repeated id is copied as it stands.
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
            // Its levels are missing at this point; BuildLevels assigns them through the registry
            // once they exist.
            var levelManager = root.AddComponent<LevelManager>(m => { m.themeManager = themeManager; m.matchLevel = game.startStage; });
            var tutorial = root.AddComponent<TutorialManager>();
            root.AddComponent<CustomCursor>(c => { c.cursorTexture = new Sprite("cursor"); c.hotSpot = new Vector2(32f, 32f); });
            root.AddComponent<DelayedMouseInput>();
            // ControlBinder's actions and the HUD, coin and tutorial steps all reach the managers
            // through this component. Its UI fields are filled later by BuildHud and
            // BuildCutterCounter.
            registry = root.AddComponent<GameRegistry>(r =>
            {
                r.canVibrate = game.canVibrate;
                r.vibrationFeedback = scene.Services.Haptics;
                r.soundManager = sound;
                r.gameDataBase = data;
                r.levelManager = levelManager;
                r.tutorialManager = tutorial;
            });
        }

        // ---- Levels, stages, shelves and trays ---------------------------------------------------

        void BuildLevels()
        {
            // Builds every level and stage up front, in content order, so an index into the
            // content is also an index into the built arrays. The tutorials rely on that when they
            // pick a level, stage or shelf by number.
            var root = scene.CreateObject("Levels");
            var levels = new Level[content.Levels.Count];
            for (int li = 0; li < levels.Length; li++)
            {
                var data = content.Levels[li];
                var levelObject = scene.CreateObject("Level " + li.ToString(CultureInfo.InvariantCulture), root);
                var stages = new ItemMatchLevel[data.stages.Count];
                // Stages are built before the Level component so that it receives the full array.
                // Their index starts again at 0 in each level, so stage names repeat between
                // levels.
                for (int si = 0; si < stages.Length; si++) stages[si] = BuildStage(levelObject, data.stages[si], si);
                levels[li] = levelObject.AddComponent<Level>(l =>
                {
                    l.levelId = data.levelId;
                    l.movementOffset = data.movementOffset;
                    l.matchLevelTransitionDelay = data.matchLevelTransitionDelay;
                    l.matchLevels = stages;
                });
            }
            // Both references point to one array: the level manager plays from it, and the later
            // build steps read it. They run after this, so BuildHud can already walk the levels.
            registry.levelManager.levels = levels;
            builtLevels = levels;
        }

        /// <summary>
        /// Set by BuildLevels; the coin awards and the tutorials use it to subscribe to levels and
        /// stages.
        /// </summary>
        Level[] builtLevels = null!;

        /// <summary>
        /// Builds the tray first because each shelf keeps a reference to it, then the shelves, and
        /// last the stage component that holds them all. The object is inactive from the start, and
        /// its children are built under it in that state.
        /// </summary>
        ItemMatchLevel BuildStage(SceneObject level, StageContent data, int index)
        {
            var stageObject = scene.CreateObject("Stage " + index.ToString(CultureInfo.InvariantCulture), level, active: false);
            stageObject.LocalPosition = data.position;
            var fx = scene.CreateObject("Complete FX", stageObject);
            fx.LocalPosition = new Vector3(0f, 1.4f, -0.5f);
            var completeFx = fx.AddComponent<ParticleEffect>(p => { p.Kind = "confetti"; p.Duration = 1.6f; });

            // The stage names its tray by index into the game's list, which must contain it.
            // Stages may name the same entry: each still gets tray objects of its own.
            var tray = BuildTray(stageObject, game.trays[data.tray]);
            var shelves = new ItemShelf[data.shelves.Count];
            for (int i = 0; i < shelves.Length; i++) shelves[i] = BuildShelf(stageObject, data.shelves[i], i, tray);

            var stage = stageObject.AddComponent<ItemMatchLevel>(s =>
            {
                s.shelves = shelves;
                s.matchManager = tray;
                s.onLevelCompleteFx = completeFx;
            });
            // Stage and tray refer to each other, and the stage needs the finished tray first, so
            // the way back is set here. The SlotsManager sits on the same object, put there by
            // BuildTray, which is why the lookup is taken as non-null.
            tray.matchLevel = stage;
            tray.SceneObject.GetComponent<SlotsManager>()!.matchLevel = stage;
            return stage;
        }

        /// <summary>
        /// Makes the tray's body, its slots with their anchors, and the two components that work on
        /// them. Slots are children of the tray object and not of the body, so the body's stretch
        /// leaves their positions and sizes alone.
        /// </summary>
        MatchManager BuildTray(SceneObject stage, TrayContent data)
        {
            var trayObject = scene.CreateObject("Tray", stage);
            trayObject.LocalPosition = data.position;
            var body = scene.CreateObject("Tray Body", trayObject);
            body.AddComponent<MeshRenderer>(r => { r.MeshId = "tray"; r.SharedMaterial = trayMaterial; });
            // Stretches the mesh over the distance between the outermost slots plus a margin of
            // 0.42. Slots at x -1.2, 0 and 1.2 span 2.4 and give a scale of 2.82; a single slot,
            // or none, gives 0.42.
            body.LocalScale = new Vector3(SlotSpan(data) + 0.42f, 1f, 1f);

            var slots = new ItemPairSlot[data.slots.Count];
            for (int i = 0; i < slots.Length; i++)
            {
                var s = data.slots[i];
                var slotObject = scene.CreateObject("Slot " + i.ToString(CultureInfo.InvariantCulture), trayObject);
                slotObject.LocalPosition = s.position;
                var mark = scene.CreateObject("Mark", slotObject);
                mark.AddComponent<MeshRenderer>(r => { r.MeshId = "slot-mark"; r.SharedMaterial = slotMaterial; });
                // Plain empty objects that mark where the two items of a pair and their box go;
                // all are relative to the slot, so moving a slot in the content carries them
                // along.
                var a0 = scene.CreateObject("Anchor 0", slotObject);
                a0.LocalPosition = s.anchor0;
                var a1 = scene.CreateObject("Anchor 1", slotObject);
                a1.LocalPosition = s.anchor1;
                var boxAnchor = scene.CreateObject("Box Anchor", slotObject);
                boxAnchor.LocalPosition = s.boxAnchor;
                slots[i] = slotObject.AddComponent<ItemPairSlot>(slot =>
                {
                    slot.itemPairPosition = new ItemPairPosition { itemPosition_0 = a0, itemPosition_1 = a1 };
                    slot.itemBoxSlot = new ItemBoxSlot { posTransform = boxAnchor };
                });
            }
            var timings = game.board;
            var manager = trayObject.AddComponent<MatchManager>(m =>
            {
                m.itemPairSlots = slots;
                m.pairMoveDuration = timings.pairMoveDuration;
                m.reorderingDuration = timings.reorderingDuration;
                m.clearingSpaceDuration = timings.clearingSpaceDuration;
            });
            // Receives the same array instance as the MatchManager, so both see the same slots in
            // the same order.
            trayObject.AddComponent<SlotsManager>(m => m.itemPairSlots = slots);
            return manager;
        }

        /// <summary>
        /// Distance in x between the outermost slot positions, in whatever order the slots are
        /// listed. Without slots min and max keep their start values, so the count is checked to
        /// return 0 instead of their difference.
        /// </summary>
        static float SlotSpan(TrayContent data)
        {
            float min = float.MaxValue, max = float.MinValue;
            foreach (var s in data.slots) { min = MathF.Min(min, s.position.X); max = MathF.Max(max, s.position.X); }
            return data.slots.Count == 0 ? 0f : max - min;
        }

        /// <summary>
        /// Builds the shelf's three meshes, its spawn and jump points, an optional lock, and the
        /// ItemShelf that ties them to the templates and the tray. What stands on the shelf is only
        /// listed here, as spawn entries.
        /// </summary>
        ItemShelf BuildShelf(SceneObject stage, ShelfContent data, int index, MatchManager tray)
        {
            var shelfObject = scene.CreateObject("Shelf " + index.ToString(CultureInfo.InvariantCulture), stage);
            shelfObject.LocalPosition = data.position;
            AddShelfPart(shelfObject, "Back", "shelf-back", shelfBack);
            AddShelfPart(shelfObject, "Body", "shelf-main", shelfMain);
            AddShelfPart(shelfObject, "Shoe Stage", "shelf-stage", shelfStage);
            // Left at the shelf's own origin, while the jump point beside it is moved by the
            // content's offset.
            var spawn = scene.CreateObject("Spawn Point", shelfObject);
            var jump = scene.CreateObject("Jump Point", shelfObject);
            jump.LocalPosition = data.jumpOffset;

            LockerItem? locker = null;
            // Whether a lock object exists depends on this data alone and not on isLocked, which
            // is passed on separately below.
            if (data.locker != null)
            {
                // Starts inactive, and with it the counter and the effect below it, whose own
                // flags are on: activating this one object shows the whole lock.
                var lockObject = scene.CreateObject("Lock", shelfObject, active: false);
                lockObject.LocalPosition = data.locker.offset;
                lockObject.AddComponent<MeshRenderer>(r => { r.MeshId = "padlock"; r.SharedMaterial = lockMaterial; });
                // Gives the padlock a volume that pointer rays can hit; the mesh alone is only
                // drawn.
                lockObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 0.1f));
                var label = scene.CreateObject("Counter", lockObject);
                label.LocalPosition = new Vector3(0f, -0.02f, -0.06f);
                var text = label.AddComponent<WorldText>(t => { t.Size = 0.07f; t.Color = new Color(0.2f, 0.16f, 0.1f, 1f); });
                var fx = scene.CreateObject("Unlock FX", lockObject);
                fx.LocalPosition = new Vector3(0f, 0f, -0.08f);
                var unlockFx = fx.AddComponent<ParticleEffect>(p => { p.Kind = "unlock"; p.Duration = 0.8f; p.Color = lockMaterial.Color; });
                locker = lockObject.AddComponent<LockerItem>(l => { l.textLabel = text; l.unlockFX = unlockFx; });
            }

            // Keeps the content's order and translates each entry. The cast takes the number as it
            // is, so the content's spawnType values have to match those of the SpawnType enum.
            var entries = new SpawnableShelfItem[data.spawn.Count];
            for (int i = 0; i < entries.Length; i++)
                entries[i] = new SpawnableShelfItem { spawnType = (SpawnType)data.spawn[i].spawnType, itemPairId = data.spawn[i].itemPairId };

            var shelf = shelfObject.AddComponent<ItemShelf>(s =>
            {
                s.isLocked = data.isLocked;
                s.spawnableShelfItems = entries;
                s.spawnPositionTransform = spawn;
                // Taken from the game's board settings and so equal for all shelves, whereas drop
                // speed, spacing and display count come from each shelf's own data.
                s.positionAdustmentDuration = game.board.positionAdustmentDuration;
                s.dropSpeed = data.dropSpeed;
                s.spacing = data.spacing;
                s.objectDisplayCount = data.objectDisplayCount;
                s.unlockScore = data.unlockScore;
                // Null for a shelf without lock data; the mark only quiets the compiler, so
                // readers of the field have to allow for it.
                s.locker = locker!;
                s.itemPairTemplate = pairTemplate;
                s.lockedBoxTemplate = lockedBoxTemplate;
                s.boxCutterTemplate = cutterTemplate;
                s.mystryBoxTemplate = mysteryBoxTemplate;
                s.matchManager = tray;
                s.jumpPosition = jump;
            });
            // The lock and the shelf need each other; the shelf was made with the lock in hand, so
            // the link back can only be set now.
            if (locker != null) locker.shelf = shelf;
            return shelf;
        }

        /// <summary>
        /// Adds one of the shelf's meshes at the shelf's origin, unscaled, so the three meshes have
        /// to line up by their own geometry.
        /// </summary>
        void AddShelfPart(SceneObject shelf, string name, string mesh, Material material)
        {
            var o = scene.CreateObject(name, shelf);
            o.AddComponent<MeshRenderer>(r => { r.MeshId = mesh; r.SharedMaterial = material; });
        }

        // ---- HUD ---------------------------------------------------------------------------------

        void BuildHud()
        {
            // Builds the play display on the lowest of the four canvases: HUD 0, dialogues 10,
            // tutorials 20, settings 30. The elements that game code updates are stored in the
            // registry, apart from the CurrencyManager, which ControlBinder reaches through its
            // static instance.
            var canvas = UiBuilder.Canvas(scene, "HUD", hud.referenceResolution, 0);
            var text = hud.textColor;
            // The anchors run from the left to the right top corner, so a width of 0 means no
            // difference from the canvas width: the band spans the screen at any aspect ratio and
            // is 118 high.
            var band = UiBuilder.Rect(canvas, "Top Band", new Vector2(0f, 1f), new Vector2(1f, 1f), UiBuilder.TopCenter, Vector2.Zero, new Vector2(0f, 118f));
            UiBuilder.Image(band, new Color(1f, 1f, 1f, 0.55f), raycastTarget: false);

            var levelTextObject = UiBuilder.Rect(band, "Level Text", UiBuilder.TopCenter, new Vector2(0f, -44f), new Vector2(300f, 56f));
            var levelText = UiBuilder.Text(levelTextObject, "Level 1", 40f, text);

            var indicators = new LevelIndicator[hud.indicatorCount];
            // Centres the row: 3 indicators start at -(3 - 1) * 40 / 2 = -40 and stand at -40, 0
            // and 40; 4 start at -60. Each is 32 wide, which leaves gaps of 8.
            float spacing = 40f, first = -(hud.indicatorCount - 1) * spacing / 2f;
            for (int i = 0; i < indicators.Length; i++)
            {
                // An indicator beyond the end of the list counts as shown, so the list may be
                // shorter than the count. One that is hidden keeps its place in the row.
                bool shown = i < hud.indicatorsShown.Count ? hud.indicatorsShown[i] : true;
                var ind = UiBuilder.Rect(band, "Indicator " + i.ToString(CultureInfo.InvariantCulture), UiBuilder.TopCenter, new Vector2(first + i * spacing, -90f), new Vector2(32f, 12f), shown);
                var back = UiBuilder.Image(ind, new Color(text.R, text.G, text.B, 0.18f), new Sprite("pill"), 6f, false);
                // The fill is a separate child over the faint back, inactive at first, so an
                // indicator begins empty and is filled by activating this object.
                var fill = UiBuilder.Fill(ind, "Fill", active: false);
                var front = UiBuilder.Image(fill, hud.accentColor, new Sprite("pill"), 6f, false);
                indicators[i] = new LevelIndicator { indicator = ind, forgroundImage = front, backgroundImage = back };
            }
            registry.levelUIElement = band.AddComponent<LevelUIElement>(l => { l.levelText = levelText; l.levelIndicators = indicators; });

            var coins = UiBuilder.Rect(band, "Coins", UiBuilder.TopRight, new Vector2(-20f, -36f), new Vector2(150f, 48f));
            var coinIcon = UiBuilder.Rect(coins, "Coin Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(36f, 36f));
            UiBuilder.Image(coinIcon, Color.White, new Sprite("icon-coin"), raycastTarget: false);
            // The longer overload sets the pivot to the left middle, so the text's left edge stays
            // at 56, clear of the icon, however wide the box is.
            var coinTextObject = UiBuilder.Rect(coins, "Coin Text", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(110f, 44f));
            // Shows the starting amount through the same formatter that CurrencyManager offers, so
            // the label is right before any coin is earned.
            var coinText = UiBuilder.Text(coinTextObject, "$ " + CurrencyManager.GeneralNumber(hud.coinStart), 28f, text, TextAlign.Left);
            canvas.AddComponent<CurrencyManager>(c => c.goldCurrencyText = coinText);

            var matches = UiBuilder.Rect(band, "Matches", UiBuilder.TopRight, new Vector2(-20f, -84f), new Vector2(150f, 30f));
            var matchesCaption = UiBuilder.Rect(matches, "Caption", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(90f, 28f));
            UiBuilder.Text(matchesCaption, "matches", 20f, new Color(text.R, text.G, text.B, 0.7f), TextAlign.Left);
            var matchesNumber = UiBuilder.Rect(matches, "Count", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(40f, 30f));
            var matchesText = UiBuilder.Text(matchesNumber, "0", 26f, text);
            registry.matchesCountUIElement = matches.AddComponent<MatchesCountUIElement>(m => m.text = matchesText);

            var prompt = UiBuilder.Rect(canvas, "Prompt", UiBuilder.Center, hud.promptPosition, new Vector2(360f, 140f));
            // Invisible through its scale and not through being inactive, so the component on it
            // is live when a stage's event calls ShowPrompts.
            prompt.LocalScale = Vector3.Zero;
            // Shows the first sprite to begin with, so the content must list at least one.
            var promptImage = UiBuilder.Image(prompt, Color.White, new Sprite(hud.promptSprites[0]), raycastTarget: false);
            var promptSprites = new Sprite[hud.promptSprites.Count];
            for (int i = 0; i < promptSprites.Length; i++) promptSprites[i] = new Sprite(hud.promptSprites[i]);
            var prompts = prompt.AddComponent<LevelCompletePromptText>(p => { p.imageElement = promptImage; p.imageSrites = promptSprites; });
            // Subscribes to each stage of each level, which works only because BuildLevels has
            // already stored the levels in the registry. With the option off the prompt exists but
            // no stage event calls it.
            if (hud.promptOnStageComplete)
                foreach (var level in registry.levelManager.levels)
                    foreach (var stage in level.matchLevels) stage.onLevelCompleteEvent.AddListener(prompts.ShowPrompts);

            BuildCutterCounter(band);
            BuildSettings(band);
        }

        /// <summary>
        /// Hidden by a group alpha of 0 and not by deactivation, so the BoxCutterUIElement stays
        /// active and can fade it in through the group it is given. At -130 it hangs just under the
        /// band, which is 118 high, though it is the band's child.
        /// </summary>
        void BuildCutterCounter(SceneObject band)
        {
            var o = UiBuilder.Rect(band, "Cutters", UiBuilder.TopRight, new Vector2(-20f, -130f), new Vector2(150f, 36f));
            var group = o.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.BlocksInput = false; g.Interactable = false; });
            var icon = UiBuilder.Rect(o, "Cutter Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(32f, 32f));
            UiBuilder.Image(icon, Color.White, new Sprite("icon-cutter"), raycastTarget: false);
            var label = UiBuilder.Rect(o, "Count", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(90f, 32f));
            var text = UiBuilder.Text(label, "0", 24f, hud.textColor, TextAlign.Left);
            registry.boxCutterUIElement = o.AddComponent<BoxCutterUIElement>(b => { b.text = text; b.canvasGroup = group; });
        }

        // Modal, on a canvas of its own above every other: a dim backdrop under the panel takes the taps beside it.
        void BuildSettings(SceneObject band)
        {
            var canvas = UiBuilder.Canvas(scene, "Settings", hud.referenceResolution, 30);
            // The backdrop is the parent of the panel, so this single object turns the whole
            // dialog on and off; it starts inactive.
            var modal = UiBuilder.Fill(canvas, "Settings Backdrop", active: false);
            UiBuilder.Image(modal, new Color(0f, 0f, 0f, 0.35f));
            var panel = UiBuilder.Rect(modal, "Settings Panel", UiBuilder.Center, Vector2.Zero, new Vector2(380f, 520f));
            UiBuilder.Image(panel, Color.White, new Sprite("panel"), 28f);
            var title = UiBuilder.Rect(panel, "Title", UiBuilder.TopCenter, new Vector2(0f, -45f), new Vector2(300f, 50f));
            UiBuilder.Text(title, "Settings", 36f, hud.textColor);

            // Lives in the HUD band, outside the modal, so it is there to open the panel while the
            // modal is inactive. The Escape shortcut runs the same click listeners.
            var toggle = UiBuilder.Button(band, "Settings Button", UiBuilder.TopLeft, new Vector2(48f, -48f), new Vector2(64f, 64f), "", Color.White, hud.textColor, shortcut: "Escape");
            var gear = UiBuilder.Rect(toggle.Button.SceneObject, "Gear", UiBuilder.Center, Vector2.Zero, new Vector2(40f, 40f));
            UiBuilder.Image(gear, hud.textColor, new Sprite("icon-settings"), raycastTarget: false);
            var setting = toggle.Button.SceneObject.AddComponent<SettingButton>(s => s.enabledElements = new[] { modal });
            toggle.Button.OnClick.AddListener(setting.ToggleElemnts);

            foreach (var control in hud.settings)
            {
                // Shifts each control down by 20 to make room for the title: content position (0,
                // 100) is placed at (0, 80).
                var (button, label) = UiBuilder.Button(panel, control.label, UiBuilder.Center, control.position - new Vector2(0f, 20f), control.size, control.label, control.color, Color.White, 28f, control.shortcut);
                // The close action is the same toggle the gear button uses, so it closes only
                // because the panel is open when one of its controls is tapped.
                ControlBinder.Bind(button, label, control, registry, () => setting.ToggleElemnts());
            }
        }

        // ---- Dialogue panels ---------------------------------------------------------------------

        void BuildDialogues()
        {
            // Builds the panels in content order, each with its own CanvasGroup, through which
            // GenericDialogueItem can fade it. The canvas lies above the HUD and below the
            // tutorials and the settings.
            var canvas = UiBuilder.Canvas(scene, "Dialogues", hud.referenceResolution, 10);
            foreach (var data in content.Dialogues.panels)
            {
                var panel = UiBuilder.Rect(canvas, data.name, UiBuilder.Center, data.defaultPosition, data.size);
                UiBuilder.Image(panel, data.color, new Sprite("panel"), 32f);
                var group = panel.AddComponent<CanvasGroup>();
                if (data.title.Length > 0)
                {
                    // Without controls the title is set at half the panel's height, so a panel 240
                    // high puts it at -120; with controls it stays at -60 to leave them the space.
                    var title = UiBuilder.Rect(panel, "Title", UiBuilder.TopCenter, new Vector2(0f, data.controls.Count > 0 ? -60f : -data.size.Y / 2f), new Vector2(data.size.X - 40f, 56f));
                    UiBuilder.Text(title, data.title, 40f, hud.textColor);
                }
                if (data.text.Length > 0)
                {
                    // Makes room for the title if there is one. Title and text have independent
                    // checks, so a panel may have either, both or neither.
                    float y = data.title.Length > 0 ? -120f : -data.size.Y / 2f;
                    var body = UiBuilder.Rect(panel, "Text", UiBuilder.TopCenter, new Vector2(0f, y), new Vector2(data.size.X - 40f, 40f));
                    UiBuilder.Text(body, data.text, 26f, new Color(hud.textColor.R, hud.textColor.G, hud.textColor.B, 0.8f));
                }
                foreach (var control in data.controls)
                {
                    var (button, label) = UiBuilder.Button(panel, control.label, UiBuilder.Center, control.position, control.size, control.label, control.color, Color.White, 30f, control.shortcut);
                    var item = panel; // bound below, once the panel component exists
                    // Captures the panel object and searches it at the tap, because the
                    // GenericDialogueItem is added only after this loop.
                    ControlBinder.Bind(button, label, control, registry, () => item.GetComponent<GenericDialogueItem>()?.HideDialogue());
                }
                // Copies the panel's behaviour from the content. The ease is a name there and is
                // parsed into the tween's own value here, at build time.
                panel.AddComponent<GenericDialogueItem>(d =>
                {
                    d.dialogueId = data.dialogueId;
                    d.dialogueGroupId = data.dialogueGroupId;
                    d.autoClose = data.autoClose;
                    d.startOpen = data.startOpen;
                    d.animateMovement = data.animateMovement;
                    d.movementDuration = data.movementDuration;
                    d.fadeSpeed = data.fadeSpeed;
                    d.ease = TweenEaseNames.Parse(data.ease);
                    d.defaultPosition = data.defaultPosition;
                    d.editPosition = data.editPosition;
                    d.animateEndPosition = data.animateEndPosition;
                    d.dialogue = group;
                });
            }
            // The designer's command that fills the registry's list, run once as the scene is made.
            registry.UpdateGenericDialogueList();
        }
    
        // Coins for play: every boxed pair and every cleared level, with the level's total on the "complete" panel.
        void BuildCoinAwards()
        {
            // Runs after BuildDialogues, which makes the panel asked for here, and after
            // BuildLevels, whose levels it subscribes to.
            var coins = game.coins;
            // Content without a "complete" panel is allowed: panel and line stay null, and coins
            // are still awarded, only with no label for the total.
            var panel = registry.GetDialogueItem("complete")?.SceneObject;
            TextLabel? line = null;
            if (panel != null)
            {
                var o = UiBuilder.Rect(panel, "Earned", UiBuilder.Center, coins.completeTextPosition, new Vector2(400f, 40f));
                // Empty until a total is known; the component gets both this label and the format
                // to write into it.
                line = UiBuilder.Text(o, "", 30f, hud.accentColor);
            }
            var awards = registry.SceneObject.AddComponent<CoinAwards>(a =>
            {
                a.perBoxedPair = coins.perBoxedPair;
                a.perLevel = coins.perLevel;
                a.earnedText = line;
                a.earnedFormat = coins.completeText;
            });
            // One CoinAwards serves all levels, so the handler is added once to each level's
            // completion event.
            foreach (var level in builtLevels) level.onLevelComplete.AddListener(awards.OnLevelComplete);
        }

        // ---- Tutorials ---------------------------------------------------------------------------

        // Over the dialogue panels. The blockers catch every tap outside their cut-out, the spot over the target a
        // step points at, so only that target and the proceed button above them can be tapped.
        void BuildTutorials()
        {
            // Makes one set of overlay objects and lends it to up to three tutorials, each present
            // only if the content describes it. The content picks its level, stage and shelves by
            // index, and these must exist. Nothing shows at build time: blockers, pointer, text
            // and button all start inactive, and a tutorial begins when its stage raises its start
            // event.
            var t = game.tutorials;
            var manager = registry.tutorialManager;
            var canvas = UiBuilder.Canvas(scene, "Tutorials", hud.referenceResolution, 20);
            // A centred area of exactly the reference resolution; the tutorials get its rect, so
            // their overlay positions share one space with a known size.
            var canvasObject = UiBuilder.Rect(canvas, "Tutorial Canvas", UiBuilder.Center, Vector2.Zero, hud.referenceResolution);
            var canvasRect = canvasObject.GetComponent<UiRect>()!;
            var dim = new Color(0f, 0f, 0f, 0.25f);
            var clear = new Color(0f, 0f, 0f, 0f);
            // Fills the tutorial area and starts inactive. A clear blocker still takes taps, since
            // its image remains a target whatever its alpha.
            Image Blocker(string name, Color color) => UiBuilder.Image(UiBuilder.Fill(canvasObject, name, active: false), color);
            // One pair of blockers dims and catches taps; the other only catches them, so that the dim is laid once.
            var blocker = Blocker("Blocker", clear);
            var uiBlocker = Blocker("UI Blocker", dim);
            // The locked-shelf tutorial has no highlight of its own: the spot round its pointer is what it lets through.
            var shelfBlocker = Blocker("Locked Shelf Blocker", clear);
            var shelfUiBlocker = Blocker("Locked Shelf UI Blocker", dim);
            // The manager's own blocker gets no cut-out, so while it is up it leaves no opening
            // for the shelves.
            manager.blocker = Blocker("Manager Blocker", dim).SceneObject;
            // The highlight lives on the UI blocker, which is up exactly while a tutorial with a highlight runs.
            // Placed at a shelf object's root, which stands at the foot of what it shows: the highlight reaches up from there.
            var highlight = new Vector2(150f, 130f);
            // As a pivot this puts a fifth of the height under the target point: of 130 units, 26
            // reach down and 104 up, with 75 to either side.
            var foot = new Vector2(0.5f, 0.2f);
            var mask = UiBuilder.Rect(uiBlocker.SceneObject, "Mask", UiBuilder.Center, UiBuilder.Center, foot, Vector2.Zero, highlight);
            UiBuilder.Image(mask, new Color(1f, 1f, 1f, 0.2f), cornerRadius: 24f, raycastTarget: false);
            var pointer = UiBuilder.Rect(canvasObject, "Pointer", UiBuilder.Center, Vector2.Zero, new Vector2(90f, 90f), active: false);
            UiBuilder.Image(pointer, Color.White, new Sprite("cursor"), raycastTarget: false);
            // An invisible child of the pointer: it has a rect but no image, and it travels with
            // the pointer, so the opening of the locked-shelf blockers follows without extra code.
            var spot = UiBuilder.Rect(pointer, "Spot", UiBuilder.Center, UiBuilder.Center, foot, Vector2.Zero, highlight);
            var textObject = UiBuilder.Rect(canvasObject, "Text", UiBuilder.Center, t.textPosition, new Vector2(480f, 60f), active: false);
            var text = UiBuilder.Text(textObject, "", 32f, t.textColor);
            // Created after the blockers so that it lies over them and can be tapped even outside
            // their opening.
            var (proceed, _) = UiBuilder.Button(canvasObject, "Proceed", UiBuilder.Center, t.proceedPosition, new Vector2(220f, 70f), "OK", hud.accentColor, Color.White);
            proceed.SceneObject.SetActive(false);
            // Both blockers of a pair must share one cut-out: a tap that passes the first would
            // otherwise be caught by the second.
            blocker.Cutout = uiBlocker.Cutout = mask.GetComponent<UiRect>();
            shelfBlocker.Cutout = shelfUiBlocker.Cutout = spot.GetComponent<UiRect>();
            var pointerRect = pointer.GetComponent<UiRect>()!;
            var maskRect = mask.GetComponent<UiRect>()!;

            // Uses the mask pair of blockers. The locked-box tutorial borrows the same pointer,
            // mask, text and blockers, so the two are not independent and should not run at the
            // same time.
            if (t.introduction is { } ip)
            {
                var stage = builtLevels[ip.level].matchLevels[ip.stage];
                var intro = manager.introductionTutorial;
                intro.level = stage;
                intro.pointer = pointerRect;
                intro.maskgrapghicTransform = maskRect;
                intro.text = text;
                intro.blocker = blocker.SceneObject;
                intro.uiMaskedBlocker = uiBlocker.SceneObject;
                intro.shelfA = stage.shelves[ip.shelfA];
                intro.shelfB = stage.shelves[ip.shelfB];
                intro.CanvasRect = canvasRect;
                // Listening to this one stage's start event ties the tutorial to its stage; starts
                // of other stages don't reach it.
                stage.onLevelStartEvent.AddListener(manager.StartIntroTutorial);
            }
            // Differs from the other two in using the spot's pair of blockers and the proceed
            // button, and in needing one shelf only.
            if (t.lockedShelf is { } sp)
            {
                var stage = builtLevels[sp.level].matchLevels[sp.stage];
                var s = manager.LockedShelf;
                s.level = stage;
                s.pointer = pointerRect;
                s.text = text;
                s.proceedButton = proceed;
                s.proceedButtonHolder = proceed.SceneObject;
                s.blocker = shelfBlocker.SceneObject;
                s.uiblocker = shelfUiBlocker.SceneObject;
                s.shelf = stage.shelves[sp.shelfA];
                // The shelf named in the content must have lock data; for a shelf without it
                // BuildShelf stores null, and the tutorial would have no lock to point at.
                s.locker = s.shelf.locker!;
                s.CanvasRect = canvasRect;
                stage.onLevelStartEvent.AddListener(manager.StartLockedShelfTutorial);
            }
            // Here the first shelf index means the one with the cutter and the second the one with
            // the box, so their order in the content matters.
            if (t.lockedBox is { } bp)
            {
                var stage = builtLevels[bp.level].matchLevels[bp.stage];
                var b = manager.LockedBox;
                b.level = stage;
                b.pointer = pointerRect;
                b.mask = maskRect;
                b.text = text;
                b.blocker = blocker.SceneObject;
                b.uiblocker = uiBlocker.SceneObject;
                b.cutterShelf = stage.shelves[bp.shelfA];
                b.boxShelf = stage.shelves[bp.shelfB];
                b.CanvasRect = canvasRect;
                stage.onLevelStartEvent.AddListener(manager.StartLockedBoxTutorial);
            }
        }
    }
}
