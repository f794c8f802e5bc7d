/*
 * Empty obsolete type whose compiler warning directs callers to ActivityService.
 */
namespace Vantrel;

[Obsolete("ActivityModule is obsolete. Use ActivityService instead.")]
public class ActivityModule
{
}
