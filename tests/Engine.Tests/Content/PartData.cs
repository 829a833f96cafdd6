/*
 * A value-type record that KitchenSink holds both singly and in a list.
 */
namespace Lorestone.Engine.Tests.Content;

public struct PartData
{
    public int Index;
    public string Label;
}
