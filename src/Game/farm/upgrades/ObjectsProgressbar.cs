/*
 * Lights the first segments of a row up to a given value. The segments are gathered once from the
 * children of a container, by the start pass or by the first update, whichever comes first. Later
 * updates with an unchanged value are skipped unless forced.
 */
using FarmFactory.Engine;

/// <summary>A row of segments; the first n are lit.</summary>
public sealed class ObjectsProgressbar : Behaviour
{
    public Transform? innerObjectsTrans;
    [NotCloned] readonly List<ProgressbarInnerObject> innerObjects = new();
    public int currentValue;
    [NotCloned] bool collected;

    public IReadOnlyList<ProgressbarInnerObject> InnerObjects => innerObjects;

    protected override void OnStart()
    {
        Collect();
        UpdateValue(currentValue, true);
    }

    void Collect()
    {
        if (collected) return;
        collected = true;
        if (innerObjectsTrans == null) return;
        for (int i = 0; i < innerObjectsTrans.ChildCount; i++)
        {
            var inner = innerObjectsTrans.GetChild(i).Object.GetComponent<ProgressbarInnerObject>();
            // A child without the component takes no place in the row, so the segments after it
            // move up by one.
            if (inner == null) { Log.Info("ProgressbarInnerObject missed!"); continue; }
            innerObjects.Add(inner);
        }
    }

    public void UpdateValue(int _value, bool _ignoreAlreadyValue)
    {
        // The panel may refresh before this bar's start pass; segments are collected on first need.
        bool first = !collected;
        Collect();
        // The first call draws even when the value equals the stored one, because the segments
        // have not been set to match it yet.
        if (!_ignoreAlreadyValue && !first && _value == currentValue) return;
        currentValue = _value;
        for (int i = 0; i < innerObjects.Count; i++)
        {
            // Value 2 lights indices 0 and 1; 0 lights none, and a value above the segment count
            // lights all.
            if (i <= _value - 1) innerObjects[i].Activate();
            else innerObjects[i].Deactivate();
        }
    }
}

public sealed class ProgressbarInnerObject : Behaviour
{
    public Transform? activeStateTrans;

    public void Activate() => activeStateTrans?.Object.SetActive(true);
    public void Deactivate() => activeStateTrans?.Object.SetActive(false);
    public bool IsLit => activeStateTrans != null && activeStateTrans.Object.ActiveSelf;
}
