using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Rendering;
using Vessaro.Skills;

namespace Vessaro.Actors;

/// <summary>
/// Fits the game's camera out as the run camera: the blur and darkness looks, the chapter background
/// behind the rooms, the three chapter ground overlays, and the <see cref="CameraController"/> itself.
/// </summary>
public static class CameraRig
{
    /// <summary>Drifting motes of each chapter overlay: colour and fall speed.</summary>
    private static readonly (string name, Color color, float speed)[] Overlays =
    {
        ("map_cao", new Color(0.53f, 0.72f, 0.29f, 0.7f), 0.5f),
        ("map_sha", new Color(0.85f, 0.74f, 0.5f, 0.6f), 0.9f),
        ("map_dilao", new Color(0.72f, 0.7f, 0.78f, 0.45f), 0.25f),
    };

    /// <summary>Adds what the run camera needs to <paramref name="cameraObject"/> (once) and returns its controller.</summary>
    public static CameraController Attach(GameObject cameraObject)
    {
        var existing = cameraObject.GetComponent<CameraController>();
        if (existing != null) return existing;
        if (cameraObject.GetComponent<BlurBackground>() == null) cameraObject.AddComponent<BlurBackground>();
        if (cameraObject.GetComponent<DarkEffect>() == null) cameraObject.AddComponent<DarkEffect>();

        var bg = new GameObject("mapbg");
        bg.transform.SetParent(cameraObject.transform, false);
        bg.transform.localPosition = new Vector3(0f, 0f, 1f);
        var r = bg.AddComponent<SpriteRenderer>();
        r.sortingLayerName = "Background";
        r.sortingOrder = -1000;
        bg.SetActive(false);

        var foreground = SortingLayers.NameToId("Foreground");
        foreach (var (name, color, speed) in Overlays)
        {
            var overlay = new GameObject(name);
            overlay.transform.SetParent(cameraObject.transform, false);
            // A row of emitters along the top edge of the run's view lets motes drift down across all of it.
            for (var i = 0; i < 5; i++)
            {
                var spot = new GameObject("motes" + i);
                spot.transform.SetParent(overlay.transform, false);
                spot.transform.localPosition = new Vector3(-11f + i * 5.5f, 7.6f, 1f);
                spot.transform.localRotationZ = 180f;
                var e = spot.AddComponent<ParticleEmitter>();
                e.rate = 0.8f;
                e.lifetime = 17f / speed * 0.9f;
                e.startSpeed = speed;
                e.spreadAngle = 70f;
                e.startSize = 0.09f;
                e.endSize = 0.05f;
                e.startColor = color;
                e.sortingLayer = foreground;
                e.maxParticles = 40;
                e.playOnEnable = true;
            }
            overlay.SetActive(false);
        }
        return cameraObject.AddComponent<CameraController>();
    }
}
