/*
 * Takes an income label from the template pool, places it at the start marker or, lacking one, at
 * this object, and sends it along the path.
 */
using FarmFactory.Engine;

/// <summary>Creates the floating "+price" labels that fly to the coin counter.</summary>
public sealed class GuiIncomeSpawner : Behaviour
{
    public GuiIncomeMoney? incomeMoneyPrefab;
    public Transform? incomeMoneyStartPosTrans;
    public Transform? incomeMoneyMovePath;

    public GuiIncomeMoney? CreateIncomeMoney(int value)
    {
        if (incomeMoneyPrefab == null) return null;
        var start = incomeMoneyStartPosTrans != null ? incomeMoneyStartPosTrans.Position : Transform.Position;
        var label = TemplatePool.For(World.Current).Get(incomeMoneyPrefab, start, Transform);
        // Set before sending, because a label without a path mover credits its value immediately.
        label.SetValue(value);
        if (incomeMoneyMovePath != null) label.SendByPath(incomeMoneyMovePath);
        return label;
    }
}
