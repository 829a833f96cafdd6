/*
 * A data asset that can refer to another asset and to a template, and that counts its enable and
 * after-load callbacks in fields marked [NonSerialized].
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

public sealed class ProbeAsset : DataAsset, IAfterContentLoad
{
    public int Level;
    public string Title = "";
    public ProbeAsset? Next;
    public SceneObject? Spawn;
    [NonSerialized] public int Enables;
    [NonSerialized] public int AfterLoads;

    protected override void OnEnable() => Enables++;
    public void AfterContentLoad() => AfterLoads++;
}
