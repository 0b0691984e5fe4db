/*
 * Setup parses the formula once for each library and fills one table of inputs. Each benchmark
 * then slides a three-value window along that table, binds it to a, b and c, evaluates, and adds
 * up the results. The two peer benchmarks share one expression object and its parameters, so each
 * pass binds all three before evaluating.
 */
using BenchmarkDotNet.Attributes;
using Orvalis.Interpreter;

namespace Tools.Bench;

/// <summary>
/// An expression parsed once and evaluated 10,000 times with its three variables re-bound each time, against a
/// well-known expression library doing the same.
/// </summary>
[MemoryDiagnoser]
public class EvaluateBench
{
    /// <summary>
    /// In the first pass a = 1, b = 2 and c = 3, which by ordinary arithmetic gives 2 + 1.5 + 6 =
    /// 9.5.
    /// </summary>
    private const string Text = "a * b + c / 2 - (a - c) * 3";
    private const int Evaluations = 10_000;

    private Expression _ours = null!;
    private Variable _a = null!, _b = null!, _c = null!;
    private Number[] _values = null!;
    private NCalc.Expression _peer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ours = new Orvalis.Interpreter.Engine().Parse(Text);
        _a = _ours.Variables["a"];
        _b = _ours.Variables["b"];
        _c = _ours.Variables["c"];
        // The last pass reads index i + 2, so the table needs two entries more than there are
        // evaluations.
        _values = new Number[Evaluations + 2];
        for (var i = 0; i < _values.Length; i++) _values[i] = new Number(i % 97 + 1);
        _peer = new NCalc.Expression(Text);
        _peer.Parameters["a"] = 1m;
        _peer.Parameters["b"] = 1m;
        _peer.Parameters["c"] = 1m;
        // One evaluation here keeps the peer's first-time parsing out of the measured loops.
        _peer.Evaluate();
    }

    [Benchmark(Baseline = true)]
    public decimal Interpreter()
    {
        var sum = 0m;
        for (var i = 0; i < Evaluations; i++)
        {
            _a.Value = _values[i];
            _b.Value = _values[i + 1];
            _c.Value = _values[i + 2];
            sum += ((Number)_ours.Execute()).Value;
        }
        // Returning the sum gives the benchmark runner a result to consume, so the loop can't be
        // optimised away.
        return sum;
    }

    // the peer's own number type, in case decimals slow it down
    [Benchmark]
    public double NCalcDoubles()
    {
        var sum = 0d;
        var parameters = _peer.Parameters;
        for (var i = 0; i < Evaluations; i++)
        {
            parameters["a"] = (double)_values[i].Value;
            parameters["b"] = (double)_values[i + 1].Value;
            parameters["c"] = (double)_values[i + 2].Value;
            sum += Convert.ToDouble(_peer.Evaluate());
        }
        return sum;
    }

    [Benchmark]
    public decimal NCalc()
    {
        var sum = 0m;
        var parameters = _peer.Parameters;
        for (var i = 0; i < Evaluations; i++)
        {
            parameters["a"] = _values[i].Value;
            parameters["b"] = _values[i + 1].Value;
            parameters["c"] = _values[i + 2].Value;
            sum += Convert.ToDecimal(_peer.Evaluate());
        }
        return sum;
    }
}
