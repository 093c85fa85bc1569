using Slashline.Game;

namespace Kestrivane;

/// <summary>
/// Relay on a blade's "Laser" part: puts its object on the "LaserSword" layer and passes every
/// trigger contact of that object on to whoever subscribed (the blade's contact handlers).
/// </summary>
public sealed class LaserCollider : Behaviour, IContactHandler
{
    /// <summary>A contact callback: the other collider.</summary>
    public delegate void CollisionDelegate(Collider coll);

    public event CollisionDelegate? OnCollEnter;
    public event CollisionDelegate? OnCollStay;
    public event CollisionDelegate? OnCollExit;

    [RuntimeState] private Collider? collider;

    /// <summary>
    /// The enabled switch of the collider on this object. The collider is looked up on first use and
    /// kept; it is looked up again only once the kept one is gone.
    /// </summary>
    public bool Enable
    {
        get => Lookup().Enabled;
        set => Lookup().Enabled = value;
    }

    private Collider Lookup()
    {
        if (collider == null || !collider.Exists)
            collider = GetComponent<Collider>() ?? throw new InvalidOperationException($"'{Name}' has no collider for its blade relay");
        return collider;
    }

    protected override void OnCreate() => SceneObject.Layer = GameLayers.LaserSword;

    protected override void OnCopied(Component original)
    {
        // A copy is a new relay: its subscribers and kept collider belong to the original.
        OnCollEnter = OnCollStay = OnCollExit = null;
        collider = null;
    }

    public void OnTriggerEnter(Collider other) => RelayEnter(other);
    public void OnTriggerStay(Collider other) => RelayStay(other);
    public void OnTriggerExit(Collider other) => RelayExit(other);

    // The relay's three raises, also reachable by tests that play contacts without a physics world.
    internal void RelayEnter(Collider other) => OnCollEnter?.Invoke(other);
    internal void RelayStay(Collider other) => OnCollStay?.Invoke(other);
    internal void RelayExit(Collider other) => OnCollExit?.Invoke(other);
}
