namespace Pebblegrove.Engine;

/// <summary>
/// A recipe for scene objects: the play scene keeps templates (a tile, an effect) and copies them with
/// <see cref="Create(GameEngine, Transform?)"/>. Building from code keeps the copy exact without
/// reflection. A template belongs to no engine: each copy is made in the engine it is asked for.
/// </summary>
public sealed class Template
{
    private readonly Func<GameEngine, Transform?, GameObject> build;

    public string Name { get; }

    /// <param name="build">Makes one copy in the engine given, under the parent given (a root object when null).</param>
    public Template(string name, Func<GameEngine, Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public GameObject Create(GameEngine engine, Vector3 position, Transform? parent = null)
    {
        var go = build(engine, parent);
        go.transform.position = position;
        return go;
    }

    public GameObject Create(GameEngine engine, Transform? parent = null) => build(engine, parent);
}
