namespace Tarnwick.Platform.Events;

/// <summary>A message on the event bus; listeners register for its exact class.</summary>
public interface IEventMessage;
