namespace Game;

/// <summary>Present in the boot scene of a production build: selects the production first controller and asset packages.</summary>
public sealed class ProductionChecker : SceneSingleton<ProductionChecker>
{
    public static bool isProduction;
    public static bool isUseAssetBundle;

    protected override void Awake()
    {
        isProduction = true;
        isUseAssetBundle = true;
    }
}
