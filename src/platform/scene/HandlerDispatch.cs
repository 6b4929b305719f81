namespace DigRace.Platform.Scenes;

/// <summary>Sends an event to the components of an object that listen for it (pointer handlers, click handlers).</summary>
internal static class HandlerDispatch
{
    /// <summary>
    /// Calls <paramref name="call"/> on every active, enabled component of <paramref name="obj"/> that is a
    /// <typeparamref name="THandler"/>; one that throws is reported as a fault in <paramref name="callback"/>
    /// and the others still get the event.
    /// </summary>
    public static void Send<THandler, TEvent>(SceneObject obj, TEvent e, Action<THandler, TEvent> call, string callback) where THandler : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not THandler handler || !component.IsActiveAndEnabled) continue;
            try
            {
                call(handler, e);
            }
            catch (Exception exception)
            {
                component.Fault(callback, exception);
            }
        }
    }
}
