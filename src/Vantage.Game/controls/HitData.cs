using System.Numerics;

namespace Vantage.Game;

/// <summary>One person crossed by a shot, where the exact test struck the body.</summary>
public class HitData
{
    public bool IsBack;
    public bool IsHeadShot;
    public IPerson? Cit;
    public float Distance;
    /// <summary>Where the body was struck: the bullet camera flies there when this person is the one damaged.</summary>
    public Vector3 Point;

    public HitData() { }

    public HitData(IPerson? cit, bool isBack, float distance, bool isHeadshot)
    {
        Cit = cit;
        IsBack = isBack;
        Distance = distance;
        IsHeadShot = isHeadshot;
    }
}
