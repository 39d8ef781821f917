namespace Slingsong.Game.Feedback;

/// <summary>The role of a particle bound: the one above the view switches effects on, the one below switches them off.</summary>
public enum BounType
{
    Activator = 0,
    DeActivator = 1,
}
