using Lorestone.Engine.Content;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.World;

/// <summary>The help a puzzle area offers in the pause menu: the picture of its solution.</summary>
public sealed class HelpData : DataAsset
{
    /// <summary>A note for the designer; not shown in the game.</summary>
    public string Info = "";
    /// <summary>The solution picture.</summary>
    public Sprite? HelpSprite;
}
