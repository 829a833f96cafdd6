using Lorestone.Engine.Core;

namespace Lorestone.Game.Lore;

/// <summary>Opens a web address in the system's browser from a button. Only http and https addresses are opened.</summary>
public sealed class OpenLink : Behaviour
{
    /// <summary>The address to open.</summary>
    public string Url = "";

    /// <summary>Opens <see cref="Url"/>; anything that is not an http(s) address is refused with a log line.</summary>
    public void OpenLinkWithURL()
    {
        // The platform checks the address and hands it to the opener as one argument.
        if (!App.OpenUrl(Url)) Log.Warning("The link '" + Url + "' was not opened", this);
    }
}
