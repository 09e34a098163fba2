namespace Kivora.Engine.Input;

/// <summary>An input record the host hands to the engine. Positions are canvas units, y up.</summary>
public abstract record InputEvent;
