namespace FarmFactory.Engine;

public sealed partial class World
{
    internal readonly List<Canvas> canvases = new(4);

    /// <summary>
    /// Every canvas that has been active at least once and is not destroyed, lowest <see cref="Canvas.SortOrder"/>
    /// first (drawn first); equal orders keep creation order. Disabled or inactive canvases are included: check
    /// <see cref="Behaviour.IsActiveAndEnabled"/>.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Insertion sort: stable, allocation-free and linear on the usual already-sorted list.
            for (int i = 1; i < canvases.Count; i++)
            {
                var c = canvases[i];
                int j = i - 1;
                while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
                {
                    canvases[j + 1] = canvases[j];
                    j--;
                }
                canvases[j + 1] = c;
            }
            return canvases;
        }
    }
}
