/*
 * Decides whether GridLayoutGroup fixes its columns, its rows or neither.
 */
namespace Platform.UI;

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
