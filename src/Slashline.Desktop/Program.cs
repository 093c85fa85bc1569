// The desktop host is being written; this keeps the solution building meanwhile.
return 0;
