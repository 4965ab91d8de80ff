using Engine;

namespace VelmoraSDKSlim;

/// <summary>A rule that answers whether the feedback popup should open now.</summary>
public abstract class FeedbackPopupOpenLogicBase : DataAsset
{
    public virtual bool ShouldOpen() => false;
}
