/*
 * Follows a registered conversion through loading, writing back and failing. EnvelopeUser holds
 * Envelope fields, which content spells as float curves; the test registers the two directions,
 * then loads, rewrites and reloads one scene file with the same loader.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Content;

public sealed class ConversionTests
{
    [Fact]
    public void A_registered_conversion_sets_a_subsystem_type_and_writes_it_back()
    {
        // Registration is static, so the finally block removes it again to keep it from other
        // tests.
        ContentConversions.Register<Lorestone.Engine.Core.FloatCurve, Envelope>(Envelope.FromCurve, e => e.ToCurve());
        try
        {
            using var folder = new ContentFolder();
            // Volume is one curve of two keys; More is a list holding one curve, whose single key
            // is [0, 2].
            folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: EnvelopeUser\n        Volume: [[0, 1], [1, 0.5]]\n        More: [[[0, 2]]]\n");
            var loader = folder.Loader();
            using var runner = new HeadlessRunner();
            var scene = ContentFolder.Build(loader, runner);
            var user = ContentFolder.Get<EnvelopeUser>(scene, "/A");
            Assert.Equal([1f, 0.5f], user.Volume!.Levels);
            Assert.Equal([2f], user.More[0].Levels);

            // ToCurve uses each level's index as its time, so [1, 0.5] becomes keys at 0 and 1 and
            // reads back equal.
            string written = new ContentWriter(loader).WriteScene(scene.RootObjects);
            folder.Write("scenes/Main.scene.yaml", written);
            var again = ContentFolder.Get<EnvelopeUser>(ContentFolder.Build(loader, runner), "/A");
            Assert.Equal(user.Volume.Levels, again.Volume!.Levels);

            folder.Write("scenes/Main.scene.yaml", "objects:\n  - name: A\n    components:\n      - kind: EnvelopeUser\n        Volume: loud\n");
            var e = Assert.Single(ContentFolder.Errors(loader, runner));
            // The position is that of the value: "loud" follows eight spaces, "Volume:" and a
            // space on the fifth line, hence column 17.
            Assert.Equal(("/A:EnvelopeUser.Volume", 5, 17), (e.FieldPath, e.Line, e.Column));
        }
        finally { ContentConversions.Unregister<Envelope>(); }
    }
}
