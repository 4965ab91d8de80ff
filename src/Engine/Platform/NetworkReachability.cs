/*
 * Answers whether a network is available; the default value is NotReachable.
 */
namespace Engine;

public enum NetworkReachability
{
    NotReachable,
    Reachable,
}
