namespace Vessaro.Services;

/// <summary>One call the game made to the notification service.</summary>
public sealed record NotificationCall(string Method, int Type, int Delay, string Title, string Content);
