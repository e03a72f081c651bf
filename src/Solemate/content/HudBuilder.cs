/*
 * Lays out the in-game overlay in code and wires it to the game. Build creates the canvas and its
 * top band, then hands the band or the canvas to the private builders for the cutter count, the
 * settings and the hint. The components that show changing values are left on the registry, or on
 * the scene objects, for other code to find. Build reads the level manager's levels when stage
 * prompts are on, so those must exist first. BuildCoinAwards is a separate step that takes the
 * built levels and looks up the "complete" dialogue; both steps share the pair counts cached by
 * PairsByLevel.
 */
using System.Globalization;
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;

namespace Solemate.Content;

/// <summary>The HUD canvas: level text and indicators, coins, matches, the prompt, the cutter count, settings, the hint.</summary>
sealed class HudBuilder(ContentSet content, Scene scene, GameRegistry registry)
{
    readonly GameContent game = content.Game;
    readonly HudContent hud = content.Hud;

    public void Build()
    {
        var canvas = UiBuilder.Canvas(scene, "HUD", hud.referenceResolution, 0);
        var text = hud.textColor;
        // Anchored from the top left to the top right corner, the band follows the canvas width
        // and hangs 118 units down from the top edge.
        var band = UiBuilder.Rect(canvas, "Top Band", new Vector2(0f, 1f), new Vector2(1f, 1f), UiBuilder.TopCenter, Vector2.Zero, new Vector2(0f, 118f));
        UiBuilder.Image(band, new Color(1f, 1f, 1f, 0.55f), raycastTarget: false);

        var levelTextObject = UiBuilder.Rect(band, "Level Text", UiBuilder.TopCenter, new Vector2(0f, -44f), new Vector2(300f, 56f));
        var levelText = UiBuilder.Text(levelTextObject, "Level 1", 40f, text);

        var indicators = new LevelIndicator[hud.indicatorCount];
        // Centres the row on the band: the first offset is half the total span to the left. Three
        // indicators give -40, 0 and 40; four give -60, -20, 20 and 60.
        float spacing = 40f, first = -(hud.indicatorCount - 1) * spacing / 2f;
        for (int i = 0; i < indicators.Length; i++)
        {
            // The list of flags may be shorter than the indicator count; an indicator without an
            // entry is shown.
            bool shown = i < hud.indicatorsShown.Count ? hud.indicatorsShown[i] : true;
            var ind = UiBuilder.Rect(band, "Indicator " + i.ToString(CultureInfo.InvariantCulture), UiBuilder.TopCenter, new Vector2(first + i * spacing, -90f), new Vector2(32f, 12f), shown);
            var back = UiBuilder.Image(ind, new Color(text.R, text.G, text.B, 0.18f), new Sprite("pill"), 6f, false);
            // The accent fill starts inactive, so at first only the faint pill behind it is seen.
            var fill = UiBuilder.Fill(ind, "Fill", active: false);
            var front = UiBuilder.Image(fill, hud.accentColor, new Sprite("pill"), 6f, false);
            indicators[i] = new LevelIndicator { indicator = ind, forgroundImage = front, backgroundImage = back };
        }
        registry.levelUIElement = band.AddComponent<LevelUIElement>(l => { l.levelText = levelText; l.levelIndicators = indicators; });

        var coins = UiBuilder.Rect(band, "Coins", UiBuilder.TopRight, new Vector2(-20f, -36f), new Vector2(150f, 48f));
        var coinIcon = UiBuilder.Rect(coins, "Coin Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(36f, 36f));
        UiBuilder.Image(coinIcon, Color.White, new Sprite("icon-coin"), raycastTarget: false);
        var coinTextObject = UiBuilder.Rect(coins, "Coin Text", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(110f, 44f));
        var coinText = UiBuilder.Text(coinTextObject, "$ " + CurrencyManager.GeneralNumber(hud.coinStart), 28f, text, TextAlign.Left);
        // labelStep takes the same per-pair amount that BuildCoinAwards gives to the awards. Keep
        // both on game.coins, or the label and the payout would work from different numbers.
        canvas.AddComponent<CurrencyManager>(c =>
        {
            (c.goldCurrencyText, c.labelStep) = (coinText, game.coins.perBoxedPair);
            (c.pairsByLevel, c.perLevel) = (PairsByLevel(), game.coins.perLevel);
        });

        var matches = UiBuilder.Rect(band, "Matches", UiBuilder.TopRight, new Vector2(-20f, -84f), new Vector2(150f, 30f));
        var matchesCaption = UiBuilder.Rect(matches, "Caption", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(90f, 28f));
        UiBuilder.Text(matchesCaption, "matches", 20f, new Color(text.R, text.G, text.B, 0.7f), TextAlign.Left);
        var matchesNumber = UiBuilder.Rect(matches, "Count", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(40f, 30f));
        var matchesText = UiBuilder.Text(matchesNumber, "0", 26f, text);
        registry.matchesCountUIElement = matches.AddComponent<MatchesCountUIElement>(m => m.text = matchesText);

        var prompt = UiBuilder.Rect(canvas, "Prompt", UiBuilder.Center, hud.promptPosition, new Vector2(360f, 140f));
        // At zero scale the prompt is in the scene but not visible until something scales it up.
        prompt.LocalScale = Vector3.Zero;
        // Needs at least one prompt sprite: the first is read without a check, and an empty list
        // would throw here.
        var promptImage = UiBuilder.Image(prompt, Color.White, new Sprite(hud.promptSprites[0]), raycastTarget: false);
        var promptSprites = new Sprite[hud.promptSprites.Count];
        for (int i = 0; i < promptSprites.Length; i++) promptSprites[i] = new Sprite(hud.promptSprites[i]);
        var prompts = prompt.AddComponent<LevelCompletePromptText>(p => { p.imageElement = promptImage; p.imageSrites = promptSprites; });
        // Listeners go only on the stages that exist at this moment. A stage added after Build
        // would complete without a prompt.
        if (hud.promptOnStageComplete)
            foreach (var level in registry.levelManager.levels)
                foreach (var stage in level.matchLevels) stage.onLevelCompleteEvent.AddListener(prompts.ShowPrompts);

        BuildCutterCounter(band);
        BuildSettings(band);
        // Must follow the creation of the CurrencyManager above: BuildHint looks for it on this
        // canvas, and when it finds none it leaves labelSpend unset without any error.
        BuildHint(canvas);
    }

    // Under the tray: a white pill with the word, a coin and the price; greyed while it cannot help.
    void BuildHint(SceneObject canvas)
    {
        var data = hud.hint;
        var (button, label) = UiBuilder.Button(canvas, "Hint Button", UiBuilder.Bottom, data.position, data.size, "Hint", Color.White, hud.textColor, 28f, data.shortcut);
        var o = button.SceneObject;
        // The word, a coin and the price, faded together while the hint cannot help.
        var inside = UiBuilder.Fill(o, "Content");
        var group = inside.AddComponent<CanvasGroup>();
        // The label moves from the button itself to the content object, because the CanvasGroup
        // there fades only what lies beneath it. Left where it was, the word would stay at full
        // strength while the coin and price dimmed.
        label.SceneObject.SetParent(inside, keepWorld: false);
        label.Align = TextAlign.Left;
        var labelRect = label.SceneObject.GetComponent<UiRect>()!;
        labelRect.AnchoredPosition = new Vector2(-30f, 0f);
        labelRect.SizeDelta = new Vector2(-100f, 0f);
        var coin = UiBuilder.Rect(inside, "Coin", new Vector2(1f, 0.5f), new Vector2(-62f, 0f), new Vector2(30f, 30f));
        UiBuilder.Image(coin, Color.White, new Sprite("icon-coin"), raycastTarget: false);
        // The pivot is on the left edge, so the price starts 42 units in from the button's right
        // side and, being 42 wide, ends exactly at it. A longer price needs the coin and the word
        // moved left too.
        var priceObject = UiBuilder.Rect(inside, "Price", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-42f, 0f), new Vector2(42f, 40f));
        UiBuilder.Text(priceObject, CurrencyManager.GeneralNumber(data.price), 26f, hud.textColor, TextAlign.Left);
        // Beside the registry, where the board's drawing finds it.
        var hint = registry.SceneObject.AddComponent<ShelfHint>(h =>
        {
            h.registry = registry;
            h.button = button;
            // Relies on the button helper putting its Image on the same object as the button.
            h.background = o.GetComponent<Image>()!;
            h.content = group;
            h.price = data.price;
            h.pulseSeconds = data.pulseSeconds;
        });
        // A hint paid for shows a balance made ahead too.
        if (canvas.GetComponent<CurrencyManager>() is { } coins) coins.labelSpend = data.price;
        button.OnClick.AddListener(hint.ShowHint);
    }

    void BuildCutterCounter(SceneObject band)
    {
        var o = UiBuilder.Rect(band, "Cutters", UiBuilder.TopRight, new Vector2(-20f, -130f), new Vector2(150f, 36f));
        // Hidden by alpha rather than by deactivating, so the object stays active. The same group
        // goes to BoxCutterUIElement below, which can then change its visibility.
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
        // Sort order 30 against the HUD's 0 puts this canvas in front.
        var canvas = UiBuilder.Canvas(scene, "Settings", hud.referenceResolution, 30);
        // Panel, title and controls all sit under this inactive object, so switching it alone
        // shows or hides the whole dialog.
        var modal = UiBuilder.Fill(canvas, "Settings Backdrop", active: false);
        UiBuilder.Image(modal, new Color(0f, 0f, 0f, 0.35f));
        var panel = UiBuilder.Rect(modal, "Settings Panel", UiBuilder.Center, Vector2.Zero, new Vector2(380f, 520f));
        UiBuilder.Image(panel, Color.White, new Sprite("panel"), 28f);
        var title = UiBuilder.Rect(panel, "Title", UiBuilder.TopCenter, new Vector2(0f, -45f), new Vector2(300f, 50f));
        UiBuilder.Text(title, "Settings", 36f, hud.textColor);
        var modalGroup = modal.AddComponent<CanvasGroup>();
        modal.AddComponent<PanelEntrance>(e => { e.group = modalGroup; e.panel = panel; });

        // The button belongs to the HUD band, not to the modal, so it remains active while the
        // dialog is closed and can open it.
        var toggle = UiBuilder.Button(band, "Settings Button", UiBuilder.TopLeft, new Vector2(48f, -48f), new Vector2(64f, 64f), "", Color.White, hud.textColor, shortcut: "Escape");
        var gear = UiBuilder.Rect(toggle.Button.SceneObject, "Gear", UiBuilder.Center, Vector2.Zero, new Vector2(40f, 40f));
        // The gear is no raycast target, so it does not take the taps meant for the button under
        // it.
        UiBuilder.Image(gear, hud.textColor, new Sprite("icon-settings"), raycastTarget: false);
        var setting = toggle.Button.SceneObject.AddComponent<SettingButton>(s => s.enabledElements = new[] { modal });
        toggle.Button.OnClick.AddListener(setting.ToggleElemnts);

        foreach (var control in hud.settings)
        {
            // Each configured position is lowered by 20 units: a control set at y 100 is placed at
            // y 80.
            var (button, label) = UiBuilder.Button(panel, control.label, UiBuilder.Center, control.position - new Vector2(0f, 20f), control.size, control.label, control.color, Color.White, 28f, control.shortcut);
            // The callback lets a bound control flip the dialog through the same toggle as the
            // settings button, keeping one owner of its open state.
            ControlBinder.Bind(button, label, control, registry, () => setting.ToggleElemnts());
        }
    }

    // Coins for play: every boxed pair and every cleared level, with the level's total on the "complete" panel.
    public void BuildCoinAwards(Level[] builtLevels)
    {
        var coins = game.coins;
        // Without a "complete" dialogue in the registry there is no text line: earnedText stays
        // null, while the awards are still created and attached to the levels.
        var panel = registry.GetDialogueItem("complete")?.SceneObject;
        TextLabel? line = null;
        if (panel != null)
        {
            var o = UiBuilder.Rect(panel, "Earned", UiBuilder.Center, coins.completeTextPosition, new Vector2(400f, 40f));
            line = UiBuilder.Text(o, "", 30f, hud.accentColor);
        }
        var awards = registry.SceneObject.AddComponent<CoinAwards>(a =>
        {
            a.perBoxedPair = coins.perBoxedPair;
            a.perLevel = coins.perLevel;
            a.earnedText = line;
            a.earnedFormat = coins.completeText;
        });
        // Only the levels passed in report their completion to the awards, and calling this method
        // twice would add a second component and pay through both.
        foreach (var level in builtLevels) level.onLevelComplete.AddListener(awards.OnLevelComplete);
        // Prepares for the largest level: counts of 12, 20 and 15 pass 20. DefaultIfEmpty supplies
        // a single 0 when there are no levels, where Max alone would throw.
        awards.PrepareLines(PairsByLevel().DefaultIfEmpty().Max());
    }

    /// <summary>
    /// Null until the first call of PairsByLevel, then kept for the life of this builder. The
    /// CurrencyManager holds this very array, so a change to it would show there too, and later
    /// edits to the content are not counted.
    /// </summary>
    int[]? pairsByLevel;

    /// <summary>The pairs boxed in each level, by level number: every pair it shows, those its boxes release included.</summary>
    int[] PairsByLevel()
    {
        if (pairsByLevel != null) return pairsByLevel;
        // Index 0 is the first level in the content. A level whose shelves spawn six entries, one
        // of them a box cutter, counts as 5.
        var pairs = pairsByLevel = new int[content.Levels.Count];
        for (int i = 0; i < pairs.Length; i++)
            foreach (var stage in content.Levels[i].stages)
                foreach (var shelf in stage.shelves)
                    foreach (var spawn in shelf.spawn)
                        if (spawn.spawnType != (int)Shelves.SpawnType.BoxCutter) pairs[i]++;
        return pairs;
    }
}
