/*
 * Shared scaffolding for the physics tests. Scene builds objects, colliders and bodies in the
 * current world and steps it, while Recorder turns physics callbacks into text lines in a static
 * log. A test calls Fresh first, builds its scene, calls Step and reads the lines through Events.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Tests.Engine.Physics;

/// <summary>Records the callbacks its object receives as "enter:Other", "exit:Other", "hit:Other", "part:Other".</summary>
internal sealed class Recorder : Component, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Optional hook for reacting inside the callback; it runs after the line has been logged.
    /// </summary>
    public Action<Collider2D>? onEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        Log.Add($"{name} enter:{other.name}");
        onEnter?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other) => Log.Add($"{name} exit:{other.name}");
    public void OnCollisionEnter2D(Collision2D collision) => Log.Add($"{name} hit:{collision.gameObject.name}");
    public void OnCollisionExit2D(Collision2D collision) => Log.Add($"{name} part:{collision.gameObject.name}");
}

internal static class Scene
{
    public static void Fresh()
    {
        World.Reset();
        // Layer names are reset before the matrix is parsed, because parsing looks names up and a
        // layer left by an earlier test could change the result.
        LayerMask.ResetToDefaults();
        LayerMatrix.Use(LayerMatrix.Parse(LayerMatrix.DefaultJson, out _));
        Recorder.Log.Clear();
    }

    public static GameObject At(string name, float x, float y, string layer = "Default", Transform? parent = null)
    {
        var go = new GameObject(name);
        // The parent is set before the position, so x and y are world coordinates even for a
        // child.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(x, y, 0);
        // NameToLayer gives -1 for an unknown name, which becomes layer 0 here, so a misspelt
        // layer does not fail by itself.
        go.layer = Math.Max(0, LayerMask.NameToLayer(layer));
        return go;
    }

    public static T Shape<T>(GameObject go, bool trigger = false, bool record = true) where T : Collider2D, new()
    {
        // One Recorder is enough for several shapes on an object; a second would log its callbacks
        // twice.
        if (record && go.GetComponent<Recorder>() == null) go.AddComponent<Recorder>();
        var c = go.AddComponent<T>();
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody2D Body(GameObject go, float mass = 1f, RigidbodyConstraints2D constraints = RigidbodyConstraints2D.FreezeRotation)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = mass;
        rb.constraints = constraints;
        return rb;
    }

    /// <summary>A dynamic circle body on the player layer.</summary>
    public static GameObject Hero(float x, float y, string name = "hero", bool trigger = false)
    {
        var go = At(name, x, y, "player");
        Body(go, 60f);
        Shape<CircleCollider2D>(go, trigger).radius = 0.5f;
        return go;
    }

    public static void Step(int frames = 1) => World.Current.Step(frames);

    /// <summary>
    /// A copy, so clearing the log later does not change an array already taken.
    /// </summary>
    public static string[] Events() => Recorder.Log.ToArray();

    public static Vector2 Pos(GameObject go) => new(go.transform.position.X, go.transform.position.Y);
}
