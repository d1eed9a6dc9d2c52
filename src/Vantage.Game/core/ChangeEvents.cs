namespace Vantage.Game;

// How managers announce changes: a get-only property holding the engine's change event, named after what
// changed, typed by the new value (or the argument-free ChangeEvent when there is none to pass):
//
//     public ChangeEvent<City> CityChanged { get; } = new();
//     public ChangeEvent LanguageChanged { get; } = new();
//
// The manager assigns (and stores) the new value first, then raises. Screens subscribe when they start and
// unsubscribe when destroyed. No delegate kinds of our own: the engine's event already keeps subscription
// order and lets a handler subscribe or unsubscribe during a raise without disturbing it.
