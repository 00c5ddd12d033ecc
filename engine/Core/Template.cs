namespace Pebblegrove.Engine;

/// <summary>
/// A recipe for scene objects: the play scene keeps templates (a tile, an effect) and copies them with
/// <see cref="GameObject.Instantiate"/>. Building from code keeps the copy exact without reflection.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;

    public string Name { get; }

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public GameObject Create(Vector3 position, Transform? parent = null)
    {
        var go = build(parent);
        go.transform.position = position;
        return go;
    }

    public GameObject Create(Transform? parent = null) => build(parent);
}
