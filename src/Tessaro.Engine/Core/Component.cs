using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tessaro.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Steps, in the order the game calls them:
/// <see cref="Awake"/> once the scene holding it is built (before the scene starts),
/// <see cref="Start"/> at the start of the first frame after that, <see cref="Update"/> every frame
/// while the object is shown, <see cref="OnDestroy"/> when it is destroyed (with its scene or on its
/// own), and <see cref="OnApplicationQuit"/> when the app quits. Scene builders fill a
/// component's public fields by name, so a trimmed build keeps them.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class Component
{
    /// <summary>The object carrying this component.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The game the component belongs to.</summary>
    public Game Game => Owner.Game;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while not destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Creation step: runs once the scene is built, before it starts.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Scene-start step: runs once, at the start of the first frame after creation.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Frame step: runs every frame while the object is shown.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs when the component is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs when the app quits, before the process ends.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeDestroy() => OnDestroy();

    internal void InvokeQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a resumable routine: its first step runs now, up to its first yield. Yield null to
    /// resume next frame, <see cref="WaitForEndOfFrame"/> to resume at the end of this frame, or
    /// <see cref="WaitForSeconds"/>. The routine stops when this component is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => Game.Routines.Start(this, steps);
}
