namespace Lanefall.Net.Tests;

/// <summary>A host's own message with a text of any length, for long frames.</summary>
public sealed class MsgText : MsgBase
{
    public string text = "";

    public MsgText() => protoName = "MsgText";

    public static void EnsureRegistered() => MsgBase.Register<MsgText>();
}
