using System.Numerics;
using Vessaro.Engine;

namespace Vessaro.Actors;

/// <summary>A chase camera a scene may carry: it eases toward a point behind and above its target after each frame.</summary>
[TemplateComponent]
public sealed class MyCamera : Component
{
    public bool isPause;
    public float distance;
    public Transform? target;
    public Vector3 offset;
    public Vector3 targetOffset;
    public float moveSpeed = 10f;
    public float rotateSpeed = 5f;
    public float minY = 10f;
    public GameObject? shakeObject;
    public Transform? moveCameraTrans;

    /// <summary>From this speed up the camera jumps onto its goal.</summary>
    public const float JumpSpeed = 1000f;

    /// <summary>The point the camera makes for: behind the target along its forward (view) axis, plus the offsets.</summary>
    public Vector3 Goal => target!.position + targetOffset - Vector3.UnitZ * distance + offset;

    protected override void LateUpdate()
    {
        if (target == null || !SceneObject.IsAlive(target) || isPause) return;
        if (moveCameraTrans != null && SceneObject.IsAlive(moveCameraTrans))
        {
            transform.position = moveCameraTrans.position;
            return;
        }
        var goal = Goal;
        transform.position = moveSpeed < JumpSpeed
            ? Vector3.Lerp(transform.position, goal, Math.Clamp(World.Current.Time.deltaTime * moveSpeed, 0f, 1f))
            : goal;
    }

    /// <summary>Puts the camera on its goal at once; a flat view has nothing to turn toward the target.</summary>
    public void MoveToTarget(bool pause)
    {
        isPause = pause;
        if (target == null || !SceneObject.IsAlive(target)) return;
        transform.position = Goal;
    }
}
