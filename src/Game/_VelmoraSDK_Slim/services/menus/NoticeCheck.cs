using Engine;

namespace VelmoraSDKSlim;

/// <summary>At the scene's first frame: checks that the data folder can be written and shows every notice waiting.</summary>
public class NoticeCheck : Behaviour
{
    public Screen_Notice? Panel;

    protected override void Start()
    {
        GameNotices.CheckWritable(World.Current.DataFolder);
        var notices = GameNotices.TakeAll();
        if (notices.Count > 0) Panel?.Show(notices);
    }
}
