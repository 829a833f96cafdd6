using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>
/// A scene built in code to show one engine layer at work (started with <c>--scene NAME</c>).
/// Every implementation in this assembly is found at start-up; demos give way to real scenes later.
/// </summary>
public interface IDemoScene
{
    string Name { get; }
    void Build(Scene scene, ContentLoader content);
}
