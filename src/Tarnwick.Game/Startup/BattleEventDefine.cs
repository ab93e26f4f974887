/*
 * Raises battle events on the event bus: each concrete message has a static SendEventMessage that
 * builds a new instance, fills it from its arguments and passes it to EventBus.SendMessage.
 * Messages tied to a place share their two fields through PlacedMessage. GameLancher initialises
 * the bus in Awake and shuts it down in OnDestroy, so sends belong between the two.
 */
using System.Numerics;
using Tarnwick.Platform.Events;

/// <summary>Battle messages; nothing in the system raises or listens to them.</summary>
public class BattleEventDefine
{
    public class ScoreChange : IEventMessage
    {
        public int CurrentScores;
        public static void SendEventMessage(int currentScores) => EventBus.SendMessage(new ScoreChange { CurrentScores = currentScores });
    }

    public class GameOver : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new GameOver());
    }

    /// <summary>
    /// Abstract, so a placed message goes out only as one of the concrete types derived from it. A
    /// Rotation left unset is the all-zero quaternion, not the identity rotation.
    /// </summary>
    public abstract class PlacedMessage : IEventMessage
    {
        public Vector3 Position;
        public Quaternion Rotation;
    }

    public class EnemyDead : PlacedMessage
    {
        public static void SendEventMessage(Vector3 position, Quaternion rotation) => EventBus.SendMessage(new EnemyDead { Position = position, Rotation = rotation });
    }

    public class PlayerDead : PlacedMessage
    {
        public static void SendEventMessage(Vector3 position, Quaternion rotation) => EventBus.SendMessage(new PlayerDead { Position = position, Rotation = rotation });
    }

    public class AsteroidExplosion : PlacedMessage
    {
        public static void SendEventMessage(Vector3 position, Quaternion rotation) => EventBus.SendMessage(new AsteroidExplosion { Position = position, Rotation = rotation });
    }

    public class EnemyFireBullet : PlacedMessage
    {
        public static void SendEventMessage(Vector3 position, Quaternion rotation) => EventBus.SendMessage(new EnemyFireBullet { Position = position, Rotation = rotation });
    }

    public class PlayerFireBullet : PlacedMessage
    {
        public static void SendEventMessage(Vector3 position, Quaternion rotation) => EventBus.SendMessage(new PlayerFireBullet { Position = position, Rotation = rotation });
    }
}
