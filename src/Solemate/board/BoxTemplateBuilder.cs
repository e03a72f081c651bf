/*
 * Splits box making into work done once and work done for each box. Build parses the ease name and
 * makes the body material, then hands both to the template's callback; Fill runs there on the root
 * and assembles model, shoe anchors, confetti and ItemBox. Fill reads the other settings from the
 * data object as it runs, so that object stays in use after Build returns.
 */
using Solemate.Platform;

namespace Solemate.Board;

/// <summary>Turns box template data into a template whose every clone is a fresh box with lid, icon and effects.</summary>
public static class BoxTemplateBuilder
{
    public static ObjectTemplate Build(BoxTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var ease = TemplateEases.Parse(data.boxEase, $"box template '{data.name}' boxEase");
        var body = new Material(data.name, data.bodyColor);
        return new ObjectTemplate(data.name, root => Fill(root, data, ease, body));
    }

    static void Fill(SceneObject root, BoxTemplateData data, Ease ease, Material body)
    {
        var scene = root.Scene;
        root.LocalScale = data.startScale;

        var model = scene.CreateObject("Model", root);
        model.LocalScale = data.modelScale;
        var bodyObject = scene.CreateObject("Body", model);
        bodyObject.AddComponent<MeshRenderer>(r => { r.MeshId = data.bodyMeshId; r.SharedMaterial = body; });

        // With the default data the lid starts at -110 degrees about X, and ItemBox.CloseBox adds
        // 110, bringing it to 0; change the two values together.
        var lid = scene.CreateObject("Lid", model);
        lid.LocalPosition = data.lidLocalPosition;
        lid.LocalEulerAngles = data.lidOpenEuler;
        lid.AddComponent<MeshRenderer>(r => { r.MeshId = data.lidMeshId; r.SharedMaterial = body; });

        var iconObject = scene.CreateObject("Icon", model);
        iconObject.LocalPosition = data.iconOffset;
        var icon = iconObject.AddComponent<SpriteRenderer>(s => s.Size = data.iconSize);

        // The shoe anchors hang on the root, not on Model, so modelScale leaves them alone while
        // the root's scale applies: 0.2 becomes 0.06 at the default 0.3.
        var shoe0 = scene.CreateObject("ShoePosition0", root);
        shoe0.LocalPosition = data.shoePosition0;
        var shoe1 = scene.CreateObject("ShoePosition1", root);
        shoe1.LocalPosition = data.shoePosition1;

        var confettiObject = scene.CreateObject("Confetti", root);
        var confetti = confettiObject.AddComponent<ParticleEffect>(p => p.Kind = data.confettiFx);

        root.AddComponent<ItemBox>(b =>
        {
            b.boxEase = ease;
            b.openDuration = data.openDuration;
            b.boxOpenRotation = data.boxOpenRotation;
            b.boxCloseRotation = data.boxCloseRotation;
            b.boxIcon = icon;
            b.boxLid = lid;
            b.shoePositions = new[] { shoe0, shoe1 };
            b.confettiFx = confetti;
        });
    }
}
