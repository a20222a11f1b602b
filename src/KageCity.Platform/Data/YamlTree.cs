using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace KageCity.Platform.Data;

/// <summary>
/// The one reader of the game's YAML: scenes, templates, the build list, animation, sound recipes and
/// automation scripts all come through here into data nodes that remember their lines. It refuses
/// what would take the game down instead of loading it: an anchor used inside itself, aliases that
/// multiply past any real file, nesting too deep to walk, and the parser's own failures.
/// </summary>
internal static class YamlTree
{
    /// <summary>Deeper than any file a person writes, and shallow enough for every reader to walk.</summary>
    public const int MaxDepth = 100;

    /// <summary>Values a file may hold once its aliases are expanded; a file of a million would be written by a program.</summary>
    public const long MaxValues = 1_000_000;

    /// <summary>The document's root, or null (with an error added) when the text is not readable YAML.</summary>
    /// <param name="duplicateKey">Says what a key given twice means where the generic wording would not.</param>
    /// <param name="emptyAllowed">An empty text gives null without a complaint (an empty script does nothing).</param>
    public static DataNode? Parse(string text, string file, List<DataError> errors, Func<ScalarNode, ScalarNode, string>? duplicateKey = null, bool emptyAllowed = false)
    {
        var parser = new Parser(new StringReader(text));
        var reading = new Reading(parser, file, errors, duplicateKey);
        try
        {
            return reading.Document(emptyAllowed);
        }
        catch (YamlException e)
        {
            errors.Add(new DataError(file, (int)Math.Max(1, e.Start.Line), "", $"not valid YAML: {Reason(e)}"));
        }
        catch (InvalidOperationException)
        {
            // Some broken text trips the parser's own state rather than its checks; the last piece it read is the best place to point at.
            var line = parser.Current is { } last ? (int)Math.Max(1, last.End.Line) : reading.LastLine;
            errors.Add(new DataError(file, line, "", "not valid YAML after this point (is a bracket or brace left open?)"));
        }
        catch (Refusal refusal)
        {
            errors.Add(new DataError(file, refusal.Line, "", refusal.Message));
        }
        return null;
    }

    /// <summary>Stops the whole file: what follows cannot be read safely.</summary>
    private sealed class Refusal(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    private sealed class Reading(IParser parser, string file, List<DataError> errors, Func<ScalarNode, ScalarNode, string>? duplicateKey)
    {
        private readonly Dictionary<string, DataNode> anchors = new(StringComparer.Ordinal);
        private readonly HashSet<string> open = new(StringComparer.Ordinal);

        /// <summary>Where the last piece read starts.</summary>
        public int LastLine { get; private set; } = 1;

        public DataNode? Document(bool emptyAllowed)
        {
            Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _))
            {
                if (!emptyAllowed) errors.Add(new DataError(file, 1, "", "the file is empty"));
                return null;
            }
            Consume<DocumentStart>();
            var root = Node(1);
            Consume<DocumentEnd>();
            if (!parser.Accept<StreamEnd>(out _))
            {
                errors.Add(new DataError(file, LineOf(parser.Current!), "", "a data file holds one document; remove the second '---'"));
            }
            return root;
        }

        private T Consume<T>() where T : ParsingEvent
        {
            var e = parser.Consume<T>();
            LastLine = LineOf(e);
            return e;
        }

        private bool TryConsume<T>(out T e) where T : ParsingEvent
        {
            if (!parser.TryConsume(out e!)) return false;
            LastLine = LineOf(e);
            return true;
        }

        private DataNode Node(int depth)
        {
            if (TryConsume<AnchorAlias>(out var alias)) return Alias(alias, depth);

            if (TryConsume<Scalar>(out var scalar))
            {
                return Anchor(scalar, new ScalarNode(scalar.Value, scalar.Style == ScalarStyle.Plain, LineOf(scalar)));
            }
            if (depth > MaxDepth) throw new Refusal(parser.Current is { } next ? LineOf(next) : LastLine, $"the data nests more than {MaxDepth} levels deep");

            DataNode node;
            NodeEvent start;
            if (TryConsume<SequenceStart>(out var sequenceStart))
            {
                start = sequenceStart;
                Open(start);
                var list = new ListNode(LineOf(sequenceStart));
                while (!TryConsume<SequenceEnd>(out _)) list.Items.Add(Node(depth + 1));
                node = list;
            }
            else
            {
                var mappingStart = Consume<MappingStart>();
                start = mappingStart;
                Open(start);
                var map = new MapNode(LineOf(mappingStart));
                while (!TryConsume<MappingEnd>(out _)) Entry(map, depth);
                node = map;
            }
            node.Height = 1 + Children(node).Select(c => c.Height).DefaultIfEmpty(0).Max();
            Count(node, 1 + Children(node).Sum(c => c.Size));
            return Anchor(start, node);
        }

        private void Entry(MapNode map, int depth)
        {
            var keyNode = Node(depth + 1);
            var value = Node(depth + 1);
            if (keyNode is not ScalarNode key)
            {
                errors.Add(new DataError(file, keyNode.Line, "", "a key must be a plain name"));
                return;
            }
            var first = map.KeyNode(key.Value);
            if (first is not null)
            {
                var message = duplicateKey?.Invoke(key, first) ?? $"'{key.Value}' is given twice (first on line {first.Line})";
                errors.Add(new DataError(file, key.Line, "", message));
                return;
            }
            map.Entries.Add(new(key, value));
        }

        // An alias stands for its anchor's value without copying it, but every reader walks it in full:
        // its depth and size count where it is used.
        private DataNode Alias(AnchorAlias alias, int depth)
        {
            var name = alias.Value.Value;
            var line = LineOf(alias);
            if (open.Contains(name)) throw new Refusal(line, $"'*{name}' is used inside the value of '&{name}' itself, which would never end");
            if (!anchors.TryGetValue(name, out var target))
            {
                errors.Add(new DataError(file, line, "", $"unknown anchor '*{name}'"));
                return new ScalarNode("", plain: true, line);
            }
            if (depth - 1 + target.Height > MaxDepth) throw new Refusal(line, $"'*{name}' makes the data nest more than {MaxDepth} levels deep");
            return target;
        }

        private void Open(NodeEvent start)
        {
            if (!start.Anchor.IsEmpty) open.Add(start.Anchor.Value);
        }

        private DataNode Anchor(NodeEvent start, DataNode node)
        {
            if (start.Anchor.IsEmpty) return node;
            open.Remove(start.Anchor.Value);
            anchors[start.Anchor.Value] = node;
            return node;
        }

        // A container's size holds its children's, so the first one past the limit stops the file.
        private static void Count(DataNode node, long size)
        {
            node.Size = Math.Min(size, MaxValues + 1);
            if (node.Size > MaxValues) throw new Refusal(node.Line, $"the data holds more than {MaxValues} values once its aliases are expanded");
        }

        private static IEnumerable<DataNode> Children(DataNode node) => node switch
        {
            ListNode l => l.Items,
            MapNode m => m.Entries.SelectMany(e => new[] { e.Key, e.Value }),
            _ => Array.Empty<DataNode>(),
        };
    }

    private static int LineOf(ParsingEvent e) => (int)Math.Max(1, e.Start.Line);

    // The parser's messages lead with their own position; ours already says where.
    private static string Reason(YamlException e)
    {
        var message = (e.InnerException as YamlException ?? e).Message;
        var cut = message.IndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 && message.StartsWith('(') ? message[(cut + 3)..] : message;
    }
}
