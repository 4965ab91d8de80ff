using Engine;

namespace VelmoraSDKSlim;

/// <summary>The framework's place for a feedback flow; it holds nothing yet.</summary>
public class FeedbackManagerBase : Behaviour;

/// <summary>The game's feedback manager.</summary>
public class FeedbackManager : FeedbackManagerBase;
