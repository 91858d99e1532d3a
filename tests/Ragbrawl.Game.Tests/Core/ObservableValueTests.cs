/*
 * Checks when IntProperty and FloatProperty notify their listeners, in which order, and how a
 * listener is removed. A and B write a letter and the value they got into _heard.
 */
using Core.UI;

namespace Ragbrawl.Game.Tests.Core;

public sealed class ObservableValueTests
{
    private readonly List<string> _heard = new();

    private void A(int v) => _heard.Add("a" + v);

    private void B(int v) => _heard.Add("b" + v);

    [Theory]
    [InlineData(5, false, "")]
    [InlineData(5, true, "a5")]
    [InlineData(6, false, "a6")]
    [InlineData(6, true, "a6")]
    public void SetValueNotifiesOnAChangeOrWhenForced(int newValue, bool force, string expected)
    {
        var hp = new IntProperty(5);
        hp.OnValueChanged += A;
        hp.SetValue(newValue, force);
        Assert.Equal(newValue, hp.Value);
        // An empty expectation means no call at all, as when 5 is set over 5 without force.
        Assert.Equal(expected.Length == 0 ? [] : [expected], _heard);
    }

    [Fact]
    public void ListenersAreCalledInOrderOncePerSubscriptionAndRemovedByAFreshCallback()
    {
        var hp = new IntProperty(100);
        hp.OnValueChanged += A;
        hp.OnValueChanged += B;
        hp.OnValueChanged += A;
        hp.SetValue(80, true);
        Assert.Equal(["a80", "b80", "a80"], _heard);

        _heard.Clear();
        // A new but equal delegate. It removes the last A of a, b, a, which leaves a, b.
        Action<int> fresh = A;
        hp.OnValueChanged -= fresh;
        hp.SetValue(60, true);
        Assert.Equal(["a60", "b60"], _heard);
    }

    [Fact]
    public void FloatStartsAtZeroAndTreatsNaNAsAlwaysChanged()
    {
        var value = new FloatProperty();
        int heard = 0;
        value.OnValueChanged += _ => heard++;
        Assert.Equal(0f, value.Value);
        value.SetValue(0f, false);
        Assert.Equal(0, heard);
        value.SetValue(float.NaN, false);
        // NaN != NaN is true while NaN.Equals(NaN) is also true, so a switch to Equals inside the
        // property would silence this second call.
        value.SetValue(float.NaN, false);
        Assert.Equal(2, heard);
        Assert.True(float.IsNaN(value.Value));
    }
}
