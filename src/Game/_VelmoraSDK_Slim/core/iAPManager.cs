namespace VelmoraSDKSlim;

/// <summary>The in-app purchase manager's place in the registry; this game sells nothing.</summary>
public class iAPManagerBase : Singleton<iAPManagerBase>;

public class iAPManager : iAPManagerBase;
