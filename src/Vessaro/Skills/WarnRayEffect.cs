using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;

namespace Vessaro.Skills;

/// <summary>The warning laser of a monster's aimed skill: its beam (child 0) grows to the given length along the aim.</summary>
[TemplateComponent]
public sealed class WarnRayEffect : Component
{
    public Transform? rayeff;

    protected override void Awake()
    {
        if (transform.childCount > 0) rayeff = transform.GetChild(0);
        gameObject.SetActive(false);
    }

    /// <summary>Shows the beam growing to <paramref name="length"/> over 0.2 s, or hides it.</summary>
    public void SetShow(bool show, float length)
    {
        if (rayeff != null)
        {
            rayeff.KillTweens();
            rayeff.localScale = Vector3.Zero;
            // The beam's art is one unit long and runs along the fire ports' aim from its pivot; it is stretched in x.
            if (show) rayeff.TweenScale(new Vector3(length, 1f, 1f), 0.2f);
        }
        gameObject.SetActive(show);
    }
}
