using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>
/// Plays the game's sounds in the real window: each region's music in turn (its bank loaded, the last
/// one unloaded), the six tuned cave chimes as glowing orbs that light when struck, and the companion's
/// flight sound on a light that crosses the screen, panned and attenuated from the camera.
/// </summary>
public sealed class AudioDemo : IDemoScene
{
    public string Name => "Audio";

    public void Build(Scene scene)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();
        var cam = DemoStage.FlatCamera(scene, 5f, Color.FromHex("#06141C"));
        var camObj = cam.SceneObject;
        Audio.ListenerTransform = camObj.Transform;

        var orb = rs.LoadSprite("art/glow.svg#orb", 260f);
        var chimes = new SpriteRenderer[6];
        for (int i = 0; i < chimes.Length; i++)
        {
            var o = new SceneObject($"Chime{i + 1}", scene);
            o.Transform.Position = new Vector3(-6.25f + i * 2.5f, -1.5f + 0.35f * MathF.Sin(i * 1.3f), 0f);
            o.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = orb;
            r.Blend = BlendMode.Additive;
            r.Color = Color.FromHex("#6FF2E0").WithAlpha(0.35f);
            chimes[i] = r;
        }

        var flyer = new SceneObject("Companion", scene);
        flyer.Transform.Position = new Vector3(-12f, 2.5f, 0f);
        var fr = flyer.AddComponent<SpriteRenderer>();
        fr.Sprite = orb;
        fr.Blend = BlendMode.Additive;
        fr.Color = Color.FromHex("#FFD27A");
        var emitter = flyer.AddComponent<AudioEmitter>();
        emitter.PlayOnEnable = false;
        emitter.EventPath = "event:/SFX/Companion/Fly";

        var conductor = new SceneObject("Conductor", scene).AddComponent<AudioDemoConductor>();
        conductor.Chimes = chimes;
        conductor.Flyer = emitter;
    }
}
