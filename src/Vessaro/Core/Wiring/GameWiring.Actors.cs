using Vessaro.Engine.Rendering;

namespace Vessaro;

public static partial class GameWiring
{
    internal static partial void WireActors()
    {
        // The boot scene makes the camera; the run camera's looks, backdrops and follow step go onto it.
        var cam = Camera.main;
        if (cam != null) CameraRig.Attach(cam.gameObject);
        // Windows that ask for the blurred background switch it on the run camera.
        UIManager.showBlueEffect = on => CameraController.Current?.SetShowBlueEffect(on);
    }
}
