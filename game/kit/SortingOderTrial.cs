namespace Pebblegrove.Game.Kit;

/// <summary>Puts a trail into the effect layer, so it draws over the tiles like the other effects.</summary>
public sealed class SortingOderTrial : Component
{
    public const string EffectLayer = "Effect";

    public TrailRenderer? trail;

    public override void Awake() => Apply();

    // A builder sets the trail after the component was added; taking it again here covers that.
    public override void Start() => Apply();

    void Apply()
    {
        trail ??= GetComponent<TrailRenderer>();
        if (trail != null)
            trail.sortingLayerName = EffectLayer;
    }
}
