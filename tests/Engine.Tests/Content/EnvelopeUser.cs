/*
 * Gives the conversion test a component with single and listed Envelope fields.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

public sealed class EnvelopeUser : Component
{
    public Envelope? Volume;
    public List<Envelope> More = new();
}
