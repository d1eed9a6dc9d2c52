using Vantage.Engine;

namespace Vantage.Game;

/// <summary>The diamond wallet on the persistent root. Every assignment is stored before it is announced.</summary>
public class DiamondManager : Behaviour
{
    public const string StoreKey = "UserDiamond";
    public const int DefaultDiamond = 15;

    /// <summary>Raised with the new amount after it was stored.</summary>
    public ChangeEvent<int> DiamondChanged { get; } = new();

    int _diamond;

    /// <summary>Stored and announced as given: affordability is the caller's test.</summary>
    public int Diamond
    {
        get => _diamond;
        set
        {
            _diamond = value;
            Store.SetInt(StoreKey, value);
            OnDiamondChanged();
        }
    }

    protected override void OnCreate() => _diamond = Store.GetInt(StoreKey, DefaultDiamond);

    void OnDiamondChanged()
    {
        if (DiamondChanged.HasHandlers) DiamondChanged.Raise(_diamond);
    }
}
