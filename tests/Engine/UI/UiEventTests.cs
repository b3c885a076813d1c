/*
 * Checks what happens to a button's listeners when a template is copied. The template gets a
 * persistent listener on its own script, one on an outside script and a run-time closure; the
 * copy's event is then invoked and the counters show which were carried over.
 */
using Canvasbeat.Engine.UI;

namespace Canvasbeat.Engine.Tests.UI;

public class UiEventTests
{
    private sealed class Counter : MonoBehaviour
    {
        public int count;
        public Button? button;
        public void Add() => count++;
    }

    [Fact]
    public void CopiesOfATemplateRebindPersistentListenersAndDropRunTimeOnes()
    {
        using var host = TestHost.Create();
        var outside = new GameObject("Screen").AddComponent<Counter>();
        var template = GameObject.CreateTemplate("Cell");
        var own = template.AddComponent<Counter>();
        own.button = template.AddComponent<Button>();
        own.button.onClick.AddPersistentListener(own.Add);
        own.button.onClick.AddPersistentListener(outside.Add);
        var closureCalls = 0;
        own.button.onClick.AddListener(() => closureCalls++);

        var copy = EngineObject.Instantiate(template).GetComponent<Counter>()!;
        copy.button!.onClick.Invoke();

        Assert.Equal(1, copy.count);
        Assert.Equal(0, own.count);
        // A target outside the template is kept as it is, while one inside is replaced by the
        // copy's counterpart.
        Assert.Equal(1, outside.count);
        Assert.Equal(0, closureCalls);
        Assert.NotSame(own.button.onClick, copy.button.onClick);
        // A lambda is refused as a persistent listener; the method of a component, as above, is
        // accepted.
        Assert.Throws<ArgumentException>(() => own.button.onClick.AddPersistentListener(() => closureCalls++));
    }
}
