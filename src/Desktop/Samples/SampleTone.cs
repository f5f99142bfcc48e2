/*
 * Registers a generated sine clip in AddAssets, then Build fetches it by name for a looping source
 * on a speaker, so AddAssets has to run first. A camera and a lamp make the speaker visible.
 */
using System.Numerics;
using Dezar.Engine;

namespace Dezar.Desktop.Samples;

/// <summary>A room with a looping tone: an audio source plays a generated 440 Hz clip from its first frame.</summary>
internal static class SampleTone
{
    public const string SceneName = "Sample.Tone";
    private const string ClipName = "Sample.Tone440";

    public static void AddAssets(AssetLibrary assets)
    {
        const int rate = 48000;
        // As many samples as the rate makes exactly one second, which holds 440 whole cycles, so
        // the end meets the start without a click when looped.
        var samples = new float[rate];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        assets.Add(new AudioClip(ClipName, samples, rate));
    }

    public static void Build(Scene scene)
    {
        var eye = scene.CreateObject("Camera").At(new Vector3(0, 1.5f, -3));
        var camera = eye.AddComponent<Camera>();
        camera.ClearColor = new Color(0.03f, 0.03f, 0.05f);
        // Matching the clear colour lets fogged surfaces blend into the background.
        camera.FogColor = camera.ClearColor;
        camera.FogDensity = 0.1f;

        var speaker = scene.CreateObject("Speaker").At(new Vector3(0, 1.2f, 0));
        speaker.Transform.LocalScale = new Vector3(0.6f, 0.9f, 0.6f);
        var body = speaker.AddComponent<MeshRenderer>();
        body.Color = new Color(0.2f, 0.2f, 0.22f);
        body.Emissive = new Color(0.05f, 0.08f, 0.12f);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = scene.World.Assets.GetClip(ClipName);
        source.Loop = true;
        source.PlayOnStart = true;

        var lamp = scene.CreateObject("Lamp").At(new Vector3(1, 2.5f, -1.5f));
        var light = lamp.AddComponent<Light>();
        light.Range = 8f;
        light.Intensity = 2f;
    }
}
