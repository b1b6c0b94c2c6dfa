using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>Button bindings by data (target object, handler name, argument) for handlers that take a number, an object or nothing.</summary>
public static class ButtonBindings
{
    public static void BindMessage<TArg>(this Button button, GameObject target, string method, TArg argument) =>
        button.OnClick.AddListener(() => target.SendMessage(method, argument, SendMessageOptions.RequireReceiver));

    public static void BindMessage(this Button button, GameObject target, string method) =>
        button.OnClick.AddListener(() => target.SendMessage(method, SendMessageOptions.RequireReceiver));
}
