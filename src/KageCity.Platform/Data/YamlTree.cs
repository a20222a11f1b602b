using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace KageCity.Platform.Data;

/// <summary>Reads YAML text into data nodes that remember their line numbers.</summary>
internal static class YamlTree
{
    /// <summary>The document's root, or null (with an error added) when the text is not readable YAML.</summary>
    /// <param name="duplicateKey">Says what a key given twice means where the generic wording would not.</param>
    public static DataNode? Parse(string text, string file, List<DataError> errors, Func<ScalarNode, ScalarNode, string>? duplicateKey = null)
    {
        var anchors = new Dictionary<string, DataNode>();
        try
        {
            var parser = new Parser(new StringReader(text));
            parser.Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _))
            {
                errors.Add(new DataError(file, 1, "", "the file is empty"));
                return null;
            }
            parser.Consume<DocumentStart>();
            var root = ReadNode(parser, file, anchors, errors, duplicateKey);
            parser.Consume<DocumentEnd>();
            if (!parser.Accept<StreamEnd>(out _))
            {
                errors.Add(new DataError(file, LineOf(parser.Current!), "", "a data file holds one document; remove the second '---'"));
            }
            return root;
        }
        catch (YamlException e)
        {
            errors.Add(new DataError(file, (int)Math.Max(1, e.Start.Line), "", Reason(e)));
            return null;
        }
    }

    private static DataNode ReadNode(IParser parser, string file, Dictionary<string, DataNode> anchors, List<DataError> errors, Func<ScalarNode, ScalarNode, string>? duplicateKey)
    {
        if (parser.TryConsume<AnchorAlias>(out var alias))
        {
            if (anchors.TryGetValue(alias.Value.Value, out var target)) return target;
            errors.Add(new DataError(file, LineOf(alias), "", $"unknown anchor '*{alias.Value.Value}'"));
            return new ScalarNode("", plain: true, LineOf(alias));
        }

        DataNode node;
        NodeEvent start;
        if (parser.TryConsume<Scalar>(out var scalar))
        {
            start = scalar;
            node = new ScalarNode(scalar.Value, scalar.Style == ScalarStyle.Plain, LineOf(scalar));
        }
        else if (parser.TryConsume<SequenceStart>(out var sequenceStart))
        {
            start = sequenceStart;
            var list = new ListNode(LineOf(sequenceStart));
            while (!parser.TryConsume<SequenceEnd>(out _)) list.Items.Add(ReadNode(parser, file, anchors, errors, duplicateKey));
            node = list;
        }
        else
        {
            var mappingStart = parser.Consume<MappingStart>();
            start = mappingStart;
            var map = new MapNode(LineOf(mappingStart));
            while (!parser.TryConsume<MappingEnd>(out _))
            {
                var keyNode = ReadNode(parser, file, anchors, errors, duplicateKey);
                var value = ReadNode(parser, file, anchors, errors, duplicateKey);
                if (keyNode is not ScalarNode key)
                {
                    errors.Add(new DataError(file, keyNode.Line, "", "a key must be a plain name"));
                    continue;
                }
                var first = map.KeyNode(key.Value);
                if (first is not null)
                {
                    var message = duplicateKey?.Invoke(key, first) ?? $"'{key.Value}' is given twice (first on line {first.Line})";
                    errors.Add(new DataError(file, key.Line, "", message));
                    continue;
                }
                map.Entries.Add(new(key, value));
            }
            node = map;
        }
        if (!start.Anchor.IsEmpty) anchors[start.Anchor.Value] = node;
        return node;
    }

    private static int LineOf(ParsingEvent e) => (int)Math.Max(1, e.Start.Line);

    // YamlDotNet's messages lead with their own position; ours already says where.
    private static string Reason(YamlException e)
    {
        var message = e.Message;
        var cut = message.IndexOf("): ", StringComparison.Ordinal);
        return cut >= 0 && message.StartsWith('(') ? message[(cut + 3)..] : message;
    }
}
