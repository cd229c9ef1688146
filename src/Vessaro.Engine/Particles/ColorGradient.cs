namespace Vessaro.Engine.Particles;

/// <summary>One colour of a gradient at a point of a particle's life (0 born, 1 dead).</summary>
[Serializable]
public struct GradientKey(float time, Color color)
{
    public float time = time;
    public Color color = color;
}

/// <summary>Colour over a particle's life: two or three keys, blended linearly (alpha included).</summary>
[Serializable]
public sealed class ColorGradient
{
    public GradientKey[] keys = [new(0f, Color.white), new(1f, Color.white)];

    public ColorGradient() { }

    public ColorGradient(Color start, Color end) => keys = [new(0f, start), new(1f, end)];

    public ColorGradient(Color start, float middleTime, Color middle, Color end) =>
        keys = [new(0f, start), new(Math.Clamp(middleTime, 0f, 1f), middle), new(1f, end)];

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k == null || k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }
}
