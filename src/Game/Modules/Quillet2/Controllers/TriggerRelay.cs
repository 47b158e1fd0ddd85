using Engine;

namespace Game.Music.Quillet2;

/// <summary>
/// Turns 3D trigger contacts on its object into calls of bound actions, chosen by the other
/// object's tag: the first entry with that tag runs, the rest are skipped.
/// </summary>
public class TriggerRelay : Component
{
    public sealed class TriggerContent
    {
        public string tag = "";
        public List<Action<Collider>> eventEnter = new();
        public List<Action<Collider>> eventExit = new();

        public TriggerContent() { }
        public TriggerContent(string tag, Action<Collider>? onEnter = null, Action<Collider>? onExit = null)
        {
            this.tag = tag;
            if (onEnter != null) eventEnter.Add(onEnter);
            if (onExit != null) eventExit.Add(onExit);
        }
    }

    public List<TriggerContent> triggerContents = new();

    public override void OnTriggerEnter(Collider other) => Relay(other, enter: true);
    public override void OnTriggerExit(Collider other) => Relay(other, enter: false);

    private void Relay(Collider other, bool enter)
    {
        for (var i = 0; i < triggerContents.Count; i++)
        {
            var entry = triggerContents[i];
            if (entry == null || !other.GameObject.CompareTag(entry.tag)) continue;
            var actions = enter ? entry.eventEnter : entry.eventExit;
            for (var a = 0; a < actions.Count; a++)
            {
                try { actions[a](other); }
                catch (Exception e) { Log.Error($"TriggerRelay {Name}: {e}"); }
            }
            return;
        }
    }

    /// <summary>Writes <paramref name="log"/> to the log (for binding in a scene).</summary>
    public void DebugLoger(string log) => Log.Info(log);
}
