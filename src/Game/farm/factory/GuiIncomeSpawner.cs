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
        var creator = PrefabsCreator.Instance;
        var label = creator != null
            ? creator.CreatePrefabInPos(incomeMoneyPrefab, start, Transform)
            : CreateHere(start);
        label.SetValue(value);
        if (incomeMoneyMovePath != null) label.SendByPath(incomeMoneyMovePath);
        return label;
    }

    GuiIncomeMoney CreateHere(System.Numerics.Vector3 start)
    {
        var label = World.Current.Instantiate(incomeMoneyPrefab!, Transform);
        label.Transform.Position = start;
        return label;
    }
}
