/*
 * Computes the value of an arithmetic text while reading it, without building a tree. Eval starts
 * at Sum, which calls Product, then Unary, then Atom, each level binding tighter than the one
 * above; Atom returns to Sum for parentheses and function arguments. They share pos, the index of
 * the next unread character, which only moves forward, so an instance serves one evaluation.
 */
using System.Globalization;

namespace Vessaro.ArtBuilder;

/// <summary>Tiny arithmetic evaluator for frame parameters: numbers, variables, + - * / %, parentheses,
/// and sin/cos (degrees), abs, min, max, clamp, lerp, step, pow, sqrt.</summary>
public sealed class Expr
{
    readonly string s;
    int pos;
    readonly IReadOnlyDictionary<string, double> vars;

    Expr(string text, IReadOnlyDictionary<string, double> vars) { s = text; this.vars = vars; }

    public static double Eval(string text, IReadOnlyDictionary<string, double> vars)
    {
        var e = new Expr(text, vars);
        double v = e.Sum();
        e.Ws();
        // Sum stops at the first character it can't use, so this check is what rejects "2 3"
        // instead of returning 2.
        if (e.pos != e.s.Length) throw new FormatException($"unexpected '{e.s[e.pos..]}' in expression '{text}'");
        return v;
    }

    void Ws() { while (pos < s.Length && char.IsWhiteSpace(s[pos])) pos++; }
    /// <summary>
    /// Skips white space even when the character doesn't match, but consumes only a match, so
    /// callers can try one operator after another.
    /// </summary>
    bool Eat(char c) { Ws(); if (pos < s.Length && s[pos] == c) { pos++; return true; } return false; }

    double Sum()
    {
        // Folding into v as it goes makes equal operators group from the left: 8-3-2 is 3, not 7.
        double v = Product();
        while (true)
        {
            if (Eat('+')) v += Product();
            else if (Eat('-')) v -= Product();
            else return v;
        }
    }

    double Product()
    {
        double v = Unary();
        while (true)
        {
            // The remainder is floored and takes the sign of the divisor: -1 % 4 is -1 - 4 *
            // floor(-0.25) = 3, where C#'s own operator gives -1.
            if (Eat('*')) v *= Unary();
            else if (Eat('/')) v /= Unary();
            else if (Eat('%')) { double m = Unary(); v = v - m * Math.Floor(v / m); }
            else return v;
        }
    }

    double Unary()
    {
        // Calling itself lets signs stack and follow an operator, as in 2*-3.
        if (Eat('-')) return -Unary();
        if (Eat('+')) return Unary();
        return Atom();
    }

    double Atom()
    {
        Ws();
        if (Eat('(')) { double v = Sum(); if (!Eat(')')) throw new FormatException($"missing ')' in '{s}'"); return v; }
        int start = pos;
        if (pos < s.Length && (char.IsDigit(s[pos]) || s[pos] == '.'))
        {
            while (pos < s.Length && (char.IsDigit(s[pos]) || s[pos] == '.')) pos++;
            return double.Parse(s[start..pos], CultureInfo.InvariantCulture);
        }
        while (pos < s.Length && (char.IsLetterOrDigit(s[pos]) || s[pos] == '_')) pos++;
        // Nothing was read, so an operator, a stray sign or the end of the text stands where a
        // value must be, as in "2*".
        if (start == pos) throw new FormatException($"bad expression '{s}' at {pos}");
        string name = s[start..pos];
        if (Eat('('))
        {
            var args = new List<double>();
            if (!Eat(')'))
            {
                do args.Add(Sum()); while (Eat(','));
                if (!Eat(')')) throw new FormatException($"missing ')' after {name} in '{s}'");
            }
            return Call(name, args);
        }
        // Checked before the variables, so a variable named pi is never seen.
        if (name == "pi") return Math.PI;
        if (vars.TryGetValue(name, out double val)) return val;
        throw new FormatException($"unknown variable '{name}' in '{s}'");
    }

    static double Call(string name, List<double> a)
    {
        const double Deg = Math.PI / 180.0;
        // Arguments go by position and surplus ones are ignored. step(edge, x) is 1 from the edge
        // on, and lerp doesn't limit its third argument: lerp(10, 20, 1.5) is 25.
        return name switch
        {
            "sin" => Math.Sin(a[0] * Deg),
            "cos" => Math.Cos(a[0] * Deg),
            "abs" => Math.Abs(a[0]),
            "min" => Math.Min(a[0], a[1]),
            "max" => Math.Max(a[0], a[1]),
            "clamp" => Math.Clamp(a[0], a[1], a[2]),
            "lerp" => a[0] + (a[1] - a[0]) * a[2],
            "step" => a[1] >= a[0] ? 1 : 0,
            "pow" => Math.Pow(a[0], a[1]),
            "sqrt" => Math.Sqrt(a[0]),
            "floor" => Math.Floor(a[0]),
            _ => throw new FormatException($"unknown function '{name}'"),
        };
    }
}
