/*
 * Keeps two counts that SetTarget starts equal: CollectTarget lowers both, while MoveFinish alone
 * lowers only currentValueTarget, which decides finished.
 */
namespace Pebblegrove.Game;

/// <summary>A target widget: how many rabbits of one kind are still to come.</summary>
public sealed class Target : Component
{
    public Units.TypeRabit type;
    public int valueTarget;
    public int currentValueTarget;
    public bool finished;

    public void SetTarget(int value, Units.TypeRabit typeRabbit)
    {
        type = typeRabbit;
        valueTarget = currentValueTarget = value;
        finished = false;
    }

    public void SetIcon(Picture? sprite) { }

    /// <summary>
    /// Leaves currentValueTarget alone, so finished is unaffected.
    /// </summary>
    public void SetValue(int value) => valueTarget = value;

    public void CollectTarget(GameObject objCollect)
    {
        valueTarget--;
        MoveFinish(objCollect);
    }

    public void MoveFinish(GameObject obj)
    {
        currentValueTarget--;
        // From 2, the second call reaches 0; later calls go negative and finished stays true.
        if (currentValueTarget <= 0)
            finished = true;
        GameObject.Destroy(obj);
    }
}
