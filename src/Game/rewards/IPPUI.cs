using Game.Screens;

namespace Game.Rewards;

/// <summary>The reward screens: collect, daily sign-in, rules, cash-out and the cash-out account screen.</summary>
public interface IPPUI : IUI;
