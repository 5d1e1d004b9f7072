namespace Kestrune.Alchemy;

public sealed class AlchemyTopView : MainSceneView
{
    public KSButton? RecipesButton { get; set; }
    public KSButton? StorageButton { get; set; }
    public TextLabel? NewRecipeLabel { get; set; }

    public override void Init()
    {
    }

    public void UpdateNewRecipeCount(int count)
    {
        if (NewRecipeLabel is null) return;
        NewRecipeLabel.GameObject.SetActive(count > 0);
        NewRecipeLabel.SetArgs(count);
    }
}
