using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Localization;

/// <summary>A colour marker of localised texts: <see cref="TextAttribute"/> in a text stands for <see cref="Color"/>.</summary>
public sealed class TextColorAttribute : DataAsset
{
    /// <summary>The colour the marker stands for.</summary>
    public Color Color = Color.White;

    /// <summary>The marker as written in the table ("&lt;Key&gt;", or a tag name for lore texts).</summary>
    public string TextAttribute = "";

    /// <summary>The opening tag named after the marker: "&lt;" + marker + "&gt;".</summary>
    public string GetOpening() => "<" + TextAttribute + ">";

    /// <summary>The closing tag named after the marker: "&lt;/" + marker + "&gt;".</summary>
    public string GetClosing() => "</" + TextAttribute + ">";
}
