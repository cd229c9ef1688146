/*
 * Puts a main camera into the given world, with an optional title object. Build creates them while
 * that world is temporarily current; the title joins its world's draw registry when enabled and
 * leaves it when disabled.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;

namespace Vessaro.Desktop.Hosting;

/// <summary>The desktop's part of the boot scene: the main camera, and a title when nothing else draws.</summary>
public static class BootScene
{
    public static readonly Color Background = new(0.063f, 0.055f, 0.086f, 1f);

    public static GameObject Build(World world, bool withTitle = true)
    {
        var previous = World.Current;
        // The objects below are created without naming a world, so the target is made current
        // first; the finally block restores the previous one even if creation throws.
        World.Current = world;
        try
        {
            var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cameraObject.transform.position = new Vector3(0, 0, -1);
            var camera = cameraObject.AddComponent<Camera>();
            camera.backgroundColor = Background;
            if (withTitle) new GameObject("Title").AddComponent<TitleText>();
            return cameraObject;
        }
        finally { World.Current = previous; }
    }

    /// <summary>A line of text centred on the screen.</summary>
    public sealed class TitleText : Component, IScreenDrawable
    {
        public string text = "Vessaro";
        public float size = 72f;
        public Color color = new(0.93f, 0.89f, 0.78f, 1f);
        /// <summary>
        /// Remembered so that OnDisable leaves the same registry OnEnable joined; null while not
        /// registered.
        /// </summary>
        private World? registeredIn;

        protected override void OnEnable()
        {
            registeredIn = gameObject.world;
            if (registeredIn != null) DrawRegistry.Of(registeredIn).Add(this);
        }

        protected override void OnDisable()
        {
            if (registeredIn != null) DrawRegistry.Of(registeredIn).Remove(this);
            registeredIn = null;
        }

        public bool IsVisible => isActiveAndEnabled;
        public int SortingOrder => 0;

        public void Draw(DrawList list, int screenWidth, int screenHeight)
        {
            var m = TextMetrics.Measure(text, string.Empty, size);
            // Y grows upwards, so the top edge lies half the text height above the middle: a 720
            // screen with text 80 high gives 400, spanning 320 to 400.
            var topLeft = new Vector2((screenWidth - m.X) / 2f, (screenHeight + m.Y) / 2f);
            list.Text(new TextRun(text, string.Empty, size, color, topLeft));
        }
    }
}
