using System;

namespace Juyi.Data;

/// <summary>A table that cannot be used: which file, where in it, and why.</summary>
public class 表格错误 : Exception
{
    /// <summary>Resource file, e.g. "xml/兵种.xml".</summary>
    public string 文件 { get; }
    /// <summary>Line and element, e.g. "line 12 <兵>"; empty when the fault is the file as a whole.</summary>
    public string 位置 { get; }
    public string 原因 { get; }
    /// <summary>Every fault the check found, this one first; null when the error stands alone.</summary>
    public System.Collections.Generic.IReadOnlyList<表格问题> 全部问题 { get; init; }

    public 表格错误(string 文件, string 位置, string 原因, Exception inner = null)
        : base(string.IsNullOrEmpty(位置) ? $"{文件}: {原因}" : $"{文件}: {位置}: {原因}", inner)
    {
        this.文件 = 文件;
        this.位置 = 位置 ?? "";
        this.原因 = 原因;
    }
}
