/*
 * Checks the shared int, float and bool variables and the references that read them. Writes go
 * through Value, Add, Set or Toggle, where limits apply, while currentValue is set directly to
 * prepare a state. OnEnable is called by hand to apply the start value, as no engine runs here.
 */
using Knockabout.Game.Persistence.Variables;

namespace Knockabout.Game.Tests.Persistence;

public class SharedVariablesTests
{
    /// <summary>
    /// In the last case the value 5 lies between the swapped bounds 10 and 0, and the result is
    /// maxValue, here 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 10, 500, 500)]
    [InlineData(true, 0, 0, 500, 500)] // bounds 0 and 0: no limit
    [InlineData(true, 0, 10, 500, 10)]
    [InlineData(true, 0, 10, -3, 0)]
    [InlineData(true, 10, 0, 5, 0)] // swapped bounds do not throw
    public void IntVariable_ClampsWritesOnlyWithMinMax(bool useMinMax, int min, int max, int write, int stored)
    {
        var v = new IntVariable { UseMinMax = useMinMax, minValue = min, maxValue = max };
        v.Value = write;
        Assert.Equal(stored, v.Value);
    }

    [Fact]
    public void IntVariable_AddStopsAtItsMaximum_AndStartValuesFollowTheirKind()
    {
        var v = new IntVariable { UseMinMax = true, minValue = 0, maxValue = 10 };
        v.Add(15);
        Assert.Equal(10, v.Value);
        Assert.True(v.IsMaxValue);
        var big = new IntVariable { currentValue = int.MaxValue };
        // Plain int addition would wrap to a negative number here; the sum stays at int.MaxValue
        // instead.
        big.Add(1);
        Assert.Equal(int.MaxValue, big.Value);
        big.Add(new IntVariable { currentValue = -5 });
        Assert.Equal(int.MaxValue - 5, big.Value);

        var s = new IntVariable { minValue = 2, maxValue = 8, customStartValue = 5, currentValue = 7 };
        var starts = new List<int>();
        // The kinds come in the order of their enum values, so a new or reordered kind changes the
        // expected list. Minimum, maximum, custom and current values all differ, which shows the
        // source of each start; the last kind keeps the 7 that was there.
        foreach (var kind in Enum.GetValues<VariableStartValueType>())
        {
            s.variableStartValueType = kind;
            s.currentValue = 7;
            s.OnEnable();
            starts.Add(s.Value);
        }
        Assert.Equal([0, 2, 8, 5, 7], starts);
    }

    [Fact]
    public void FloatVariable_AlwaysClamps_AndFormatsWithTheAskedDecimals()
    {
        var v = new FloatVariable { minValue = 1, maxValue = 5 };
        v.Value = 0.2f;
        Assert.Equal(1f, v.Value);
        v.Add(10f);
        Assert.True(v.IsMaxValue);
        // NaN compares false with both bounds and would slip through a plain clamp; it is stored
        // as the maximum.
        v.Value = float.NaN;
        Assert.Equal(5f, v.Value);
        v.Value = 2.5f;
        Assert.Equal(new System.Numerics.Vector2(2.5f, 5f), v.GetCurrentAndMax());
        // Whole format shows 2.5 as 2, not 3, and an undefined format value gives an empty string
        // instead of throwing.
        Assert.Equal(["2", "2.5", "2.50", ""],
            new[] { FloatVariableFormattingOptions.WholePath, FloatVariableFormattingOptions.OneDecimal, FloatVariableFormattingOptions.TwoDecimals, (FloatVariableFormattingOptions)7 }
                .Select(v.CurrentToString));
        Assert.Equal("5.0", v.MaxToString(FloatVariableFormattingOptions.OneDecimal));
        // With the bounds left at their defaults, a negative custom start comes through unclamped.
        var free = new FloatVariable { variableStartValueType = VariableStartValueType.Custom, customStartValue = -4.5f };
        free.OnEnable();
        Assert.Equal(-4.5f, free.Value);
    }

    [Fact]
    public void BoolVariable_AndReferences_ReadWhatTheDesignerChose()
    {
        var b = new BoolVariable { trueOnStart = true };
        b.OnEnable();
        b.Toggle();
        Assert.False(b.Value);
        b.Set(new BoolVariable { currentValue = true });
        Assert.True(b.Value);

        var shared = new IntVariable { currentValue = 9 };
        int fromVariable = new IntReference { variable = shared };
        // A constant given to the constructor wins over the variable, so this reads 4 and not 9; a
        // reference with neither reads 0.
        int fromConstant = new IntReference(4) { variable = shared };
        int unset = new IntReference();
        Assert.Equal((9, 4, 0), (fromVariable, fromConstant, unset));
        float f = new FloatReference { variable = new FloatVariable { currentValue = 1.5f } };
        Assert.Equal(1.5f, f);
        Assert.Equal(2f, (float)new FloatReference(2f));
    }
}
