using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Rendering;

namespace Vessaro.Tests.Engine.Assets;

public enum ProbeFill { Horizontal, Vertical, Radial360 }

[Serializable]
public sealed class ProbeRange
{
    public float min;
    public float max;
}

/// <summary>A component with one field of every kind a template may set.</summary>
[TemplateComponent("FixtureImage")]
public sealed class ImageProbe : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public float fillAmount = 1f;
    public ProbeFill fillMethod;
    public bool raycastTarget = true;
    public string label = "";
    public Vector2 size;
    public Vector3 offset;
    public Vector4 margins;
    public int[] numbers = [];
    public List<string> words = new();
    public List<Color> palette = new();
    public ProbeRange range = new();
    public AudioAsset? clip;
    public Texture? texture;
    [SerializeField] private int depth = -1;
    public int Depth => depth;
    public float alpha { get; set; } = 1f;
    [field: SerializeField] public int order { get; private set; }
}

/// <summary>References to other nodes of the same template.</summary>
[TemplateComponent]
public sealed class LinkProbe : Component
{
    public GameObject? target;
    public Transform? point;
    public ImageProbe? image;
    public List<Transform> cells = new();
    public GameObject[] extra = [];
}

/// <summary>A component that templates must not be able to name.</summary>
public sealed class UnmarkedProbe : Component
{
    public int value;
}
