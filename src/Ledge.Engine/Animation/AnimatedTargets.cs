namespace Ledge.Engine;

/// <summary>A component whose colour an animation clip can drive (sprites, UI images, texts).</summary>
internal interface IColored
{
    Color color { get; set; }
}

/// <summary>A component whose image an animation clip can swap (sprite renderers, UI images).</summary>
internal interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}
