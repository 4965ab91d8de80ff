using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// A trigger volume that reports when an object with one of the chosen tags is inside. Only the object
/// that switched it on is recorded, and the first matching object to leave switches it off.
/// </summary>
public class TriggerCheckBase : Behaviour
{
    public eTags[] TagsToCheck = [];
    public bool IsActive;
    public Action? OnIsActive;
    public Action? OnIsNotActive;
    public List<GameObject> ObjectsInsideTrigger = [];

    public void Reset()
    {
        IsActive = false;
        ObjectsInsideTrigger.Clear();
    }

    public bool CheckTag(string i_Tag)
    {
        foreach (var tag in TagsToCheck)
        {
            if (tag.ToString() == i_Tag) return true;
        }
        return false;
    }

    protected override void OnTriggerEnter(Collider other) => Enter(other);

    protected override void OnTriggerStay(Collider other) => Enter(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (!CheckTag(other.Tag) || !IsActive) return;
        IsActive = false;
        ObjectsInsideTrigger.Remove(other.GameObject);
        OnIsNotActive?.Invoke();
    }

    private void Enter(Collider other)
    {
        if (!CheckTag(other.Tag) || IsActive) return;
        IsActive = true;
        if (!ObjectsInsideTrigger.Contains(other.GameObject)) ObjectsInsideTrigger.Add(other.GameObject);
        OnIsActive?.Invoke();
    }
}
