using System.Numerics;
using Solemate.Platform;

namespace Solemate.Board;

/// <summary>Designer data of a shoe-box template: body, lid, icon and the lid's closing motion.</summary>
public sealed class BoxTemplateData
{
    public string name { get; set; } = "ItemBox";
    public Vector3 startScale { get; set; } = new(0.3f, 0.45f, 0.45f);
    /// <summary>Scale of the drawn box (body, lid, icon) inside the root, whose own scale the packing animates.</summary>
    public Vector3 modelScale { get; set; } = Vector3.One;
    public string bodyMeshId { get; set; } = "box-body";
    public string lidMeshId { get; set; } = "box-lid";
    public Color bodyColor { get; set; } = new(0.78f, 0.58f, 0.35f, 1f);
    /// <summary>The lid's hinge, at the top of the back wall.</summary>
    public Vector3 lidLocalPosition { get; set; } = new(0f, 0.5f, 0.5f);
    /// <summary>The lid's starting local rotation (open), Euler degrees.</summary>
    public Vector3 lidOpenEuler { get; set; } = new(-110f, 0f, 0f);
    public Vector3 boxOpenRotation { get; set; } = new(-110f, 0f, 0f);
    /// <summary>Added about the lid's local axes when the box closes.</summary>
    public Vector3 boxCloseRotation { get; set; } = new(110f, 0f, 0f);
    /// <summary>Name of a tween ease, for example "OutBack".</summary>
    public string boxEase { get; set; } = "OutBack";
    public float openDuration { get; set; } = 0.5f;
    public Vector3 iconOffset { get; set; } = new(0f, 0f, -0.51f);
    public Vector2 iconSize { get; set; } = new(0.6f, 0.6f);
    public Vector3 shoePosition0 { get; set; } = new(0.2f, 0f, 0f);
    public Vector3 shoePosition1 { get; set; } = new(-0.2f, 0f, 0f);
    public string confettiFx { get; set; } = "confetti";
}
