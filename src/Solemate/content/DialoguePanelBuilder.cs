/*
 * Builds a panel for each entry of the content's dialogues: a background, an optional title and
 * text, bound buttons, and last the GenericDialogueItem that holds its behaviour settings. The
 * buttons come before that component, so their close action looks it up when tapped. The registry
 * refreshes its dialogue list after the loop, since it can only list panels that already exist.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tutorial;

namespace Solemate.Content;

/// <summary>The dialogue panels on a canvas of their own, with their controls bound, listed in the registry.</summary>
sealed class DialoguePanelBuilder(ContentSet content, Scene scene, GameRegistry registry)
{
    readonly HudContent hud = content.Hud;

    public void Build()
    {
        var canvas = UiBuilder.Canvas(scene, "Dialogues", hud.referenceResolution, 10);
        foreach (var data in content.Dialogues.panels)
        {
            var panel = UiBuilder.Rect(canvas, data.name, UiBuilder.Center, data.defaultPosition, data.size);
            UiBuilder.Image(panel, data.color, new Sprite("panel"), 32f);
            var group = panel.AddComponent<CanvasGroup>();
            if (data.title.Length > 0)
            {
                // With no controls to leave room for, the title drops to half the panel's height:
                // -150 in a panel 300 high, against a fixed -60 above buttons.
                var title = UiBuilder.Rect(panel, "Title", UiBuilder.TopCenter, new Vector2(0f, data.controls.Count > 0 ? -60f : -data.size.Y / 2f), new Vector2(data.size.X - 40f, 56f));
                UiBuilder.Text(title, data.title, 40f, hud.textColor);
            }
            if (data.text.Length > 0)
            {
                // Under a title the text sits at a fixed -120; without one it takes the middle of
                // the panel, whether or not there are controls.
                float y = data.title.Length > 0 ? -120f : -data.size.Y / 2f;
                var body = UiBuilder.Rect(panel, "Text", UiBuilder.TopCenter, new Vector2(0f, y), new Vector2(data.size.X - 40f, 40f));
                UiBuilder.Text(body, data.text, 26f, new Color(hud.textColor.R, hud.textColor.G, hud.textColor.B, 0.8f));
            }
            foreach (var control in data.controls)
            {
                var (button, label) = UiBuilder.Button(panel, control.label, UiBuilder.Center, control.position, control.size, control.label, control.color, Color.White, 30f, control.shortcut);
                var item = panel; // bound below, once the panel component exists
                // The lookup runs at the tap, not here, where the component is still missing; the
                // null check makes a tap without one do nothing.
                ControlBinder.Bind(button, label, control, registry, () => item.GetComponent<GenericDialogueItem>()?.HideDialogue());
            }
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
}
