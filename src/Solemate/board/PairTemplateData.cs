using System.Numerics;
using Solemate.Platform;

namespace Solemate.Board;

/// <summary>One shoe model of a pair template: the mesh the desktop program draws and the icon shown on its box.</summary>
public sealed class ShoeModelData
{
    public string meshId { get; set; } = "";
    public string sprite { get; set; } = "";
}

/// <summary>The look of the ribbon a shoe leaves while its trail is on.</summary>
public sealed class TrailData
{
    public bool enabled { get; set; }
    public float time { get; set; } = 0.2f;
    public float width { get; set; } = 0.03f;
    public Color color { get; set; } = new(1f, 1f, 1f, 0.6f);
}

/// <summary>Designer data of a shoe-pair template: its shoes, their models, the collider, effects and the box it is packed into.</summary>
public sealed class PairTemplateData
{
    public string name { get; set; } = "ItemPair";
    public string testId { get; set; } = "";
    /// <summary>Local scale of the pair under its shelf object, whose own scale is small while on the shelf.</summary>
    public Vector3 pairScale { get; set; } = new(6.25f, 6.25f, 6.25f);
    /// <summary>The pair's own collider; off, so that taps reach only the front shelf object's root.</summary>
    public bool colliderEnabled { get; set; }
    public Vector3 colliderCenter { get; set; } = new(0f, 0.05f, 0.145f);
    public Vector3 colliderSize { get; set; } = new(0.26f, 0.12f, 0.24f);
    public List<ShoeModelData> models { get; set; } = new();
    public Vector3 shoe0Offset { get; set; } = new(0.065f, 0.015f, 0.145f);
    public Vector3 shoe1Offset { get; set; } = new(-0.065f, 0.015f, 0.145f);
    /// <summary>Shoe 1 is drawn as the other foot: its local x scale is negative.</summary>
    public bool mirrorShoe1 { get; set; } = true;
    public float shoeScale { get; set; } = 1f;
    /// <summary>Base colour of the material all shoes of the template share until one is tinted.</summary>
    public Color materialColor { get; set; } = Color.White;
    public TrailData trail { get; set; } = new();
    public string matchFx { get; set; } = "sparkle";
    public float matchFxDuration { get; set; } = 0.8f;
    public float boxDuration { get; set; } = 0.6f;
    /// <summary>Name of the box template the pair is packed into.</summary>
    public string boxTemplate { get; set; } = "ItemBox";
}
