/// <summary>Which CDN the packages come from.</summary>
public enum EAssetType
{
    测试CDN地址 = 0,
    正式CDN地址 = 1,
}
