/// <summary>Names the operator SDK and the game agree on.</summary>
public static class SDKDefine
{
    /// <summary>The scene object that receives the SDK's answers.</summary>
    public const string SDK_RECEIVE_MESSAGE_OBJ_NAME = "SdkReceiveHandler";

    /// <summary>The activity class whose static methods the Android variants call.</summary>
    public const string ActivityClassName = "com.qhm.game.GameActivity";

    /// <summary>Begins every bridge log line about a call from the game to the SDK.</summary>
    public const string OutboundPrefix = "游戏调用SDK --> ";

    /// <summary>Begins every bridge log line about a message from the SDK to the game.</summary>
    public const string InboundPrefix = "SDK回调游戏 --> ";

    /// <summary>
    /// How a login answer appears in the log: it carries the player's credentials, so only its
    /// length is written.
    /// </summary>
    public static string Hidden(string? text) =>
        "<" + (text?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " 个字符，内容不记录>";
}
