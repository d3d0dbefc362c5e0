/*
 * Rebuilds the divider lines of a bar from a template and returns the share of the bar that one
 * zone takes.
 */
using System.Numerics;
using FarmFactory.Engine;

/// <summary>Evenly spaced divider lines between two boards of a bar.</summary>
public sealed class FillingBarZones : Behaviour
{
    public Transform? LeftBoard;
    public Transform? RightBoard;
    public SceneObject? prefabLine;
    [NotCloned] public List<SceneObject> inGame = new();

    public float SetLines(int count)
    {
        foreach (var line in inGame) Destroy(line);
        inGame.Clear();
        // Three lines make four zones: the step is 0.25 and the lines stand at 0.25, 0.5 and 0.75
        // of the distance.
        float step = 1f / (count + 1);
        if (LeftBoard == null || RightBoard == null || prefabLine == null) return step;
        var left = LeftBoard.LocalPosition;
        float distance = Vector3.Distance(left, RightBoard.LocalPosition);
        for (int i = 1; i <= count; i++)
        {
            var line = World.Current.Instantiate(prefabLine, Transform);
            // Only X advances, so the spacing fits boards at equal height with the left one at the
            // smaller X.
            line.Transform.LocalPosition = new Vector3(left.X + step * distance * i, left.Y, 0f);
            inGame.Add(line);
            line.SetActive(true);
        }
        return step;
    }
}
