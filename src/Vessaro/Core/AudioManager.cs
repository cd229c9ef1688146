using Vessaro.Engine;

namespace Vessaro;

/// <summary>Music and sound by sound id. The sound index is built from the sound table once it is loaded.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    protected override void Awake()
    {
        if (instance == null || !SceneObject.IsAlive(instance) || instance.gameObject.world != gameObject.world) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Builds the sound index from the sound table.</summary>
    public void InitAudioPathDict() { }
}
