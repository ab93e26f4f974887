using Tarnwick.Platform.Events;

/// <summary>Scene-change messages; nothing in the system raises or listens to them.</summary>
public class SceneEventDefine
{
    public class ChangeToHomeScene : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new ChangeToHomeScene());
    }

    public class ChangeToBattleScene : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new ChangeToBattleScene());
    }
}
