using System.Numerics;

namespace Solemate.Shelves;

/// <summary>Designer data of a shelf object's root: the collider that takes the front object's taps.</summary>
public sealed class ShelfObjectTemplateData
{
    public string name { get; set; } = "ShelfObject";
    /// <summary>The root's scale before the shelf shows it; the shelf grows shown objects from here.</summary>
    public Vector3 startScale { get; set; } = Vector3.Zero;
    /// <summary>In the root's own units, which the shelf scales to 0.16 while the object is shown.</summary>
    public Vector3 colliderCenter { get; set; } = new(0f, 0.3f, 0.6f);
    public Vector3 colliderSize { get; set; } = new(1.8f, 1.0f, 1.8f);
    /// <summary>World units the places behind the front stand to the side, left and right in turn.</summary>
    public float rowStagger { get; set; }
    /// <summary>World units each place behind the front stands higher than the one before.</summary>
    public float rowRise { get; set; }
    /// <summary>How far behind the front, and above it, a shelf's last shown place may stand: its cubby holds no more.</summary>
    public float rowDepth { get; set; } = 0.3f;
    public float rowLift { get; set; } = 0.036f;
}
