namespace Vantor.Content;

/// <summary>What the bot's fingers hold this frame: the on-screen controls it presses.</summary>
public readonly record struct BotInput(bool Left, bool Right, bool Throttle, bool Brake, bool Jets);
