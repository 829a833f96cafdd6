namespace Lorestone.Game.World;

/// <summary>The pause menu's help page, as the world sees it: what help the area the character stands in offers.</summary>
public interface IHelpPanel
{
    /// <summary>Offers the help of an area, or none.</summary>
    void SetHelpData(HelpData? data);
}
