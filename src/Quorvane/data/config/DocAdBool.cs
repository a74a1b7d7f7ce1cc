namespace Quorvane;

public sealed partial class DocAdBool
{
    /// <summary>
    /// True when the unlock may be taken by advertisement and rewarded advertisements are
    /// switched off for the player (the <see cref="AdComponent"/> of the scene): the unlock is then free.
    /// </summary>
    public bool GetValue(EntityScene scene)
    {
        if (!IsAd) return false;
        return !scene.Require<AdComponent>().IsRewardAdEnable();
    }
}
