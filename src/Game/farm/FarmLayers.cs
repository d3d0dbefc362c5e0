using FarmFactory.Engine;

/// <summary>Layer and tag names the farm relies on.</summary>
public static class FarmLayers
{
    public const string Animals = "Animals";
    public const string Floor = "Floor";
    public const string AnimalTag = "Animal";

    /// <summary>Mask of one named layer without the array that a params call makes; 0 when undefined.</summary>
    public static int Mask(string layerName)
    {
        int l = Layers.NameToLayer(layerName);
        return l >= 0 ? 1 << l : 0;
    }
}
